/*
 * Chooses whether an emitter spawns over a rectangle or an ellipse.
 */
namespace Kolvex;

public enum UiParticleEmitShape
{
    Rectangle = 0,
    Circle = 1,
}
