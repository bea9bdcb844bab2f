namespace Infrastructure;

/// <summary>One world's profile: the record, its type, the startup switches and whether a save waits for the frame's end.</summary>
internal sealed class ProfileState
{
    public Database data = new();
    public Type dataType = typeof(Database);
    public Action? onFirstSession;
    public int saveInterval = 1;
    public bool autoSignin = true;
    public bool savePending;
    // Called after every write, so the auto-save compares against what is on disk.
    public Action? Saved;
}
