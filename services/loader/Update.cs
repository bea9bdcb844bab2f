namespace Infrastructure;

/// <summary>Whether a newer version of the game is offered (soft) or required (force).</summary>
[Serializable]
public sealed class Update
{
    public enum Mode { Null = 0, Soft = 1, Force = 2 }

    public Mode mode = Mode.Null;
}
