namespace Kolvex;

/// <summary>Where in the emit shape particles are born: inside it or on its outline.</summary>
public enum UiParticleEmitFrom
{
    Volume = 0,
    Eadge = 1,
}
