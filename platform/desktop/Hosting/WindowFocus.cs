namespace Kolvex.Desktop;

/// <summary>
/// Whether the game is in the background, as a phone game is when another app is in front: its window is
/// minimized, or has lost the focus after it once had it. Focus is judged only after the window first had it,
/// since some displays (Xvfb without a window manager) never give focus at all.
/// </summary>
internal sealed class WindowFocus
{
    private bool focusSeen;

    public bool InBackground { get; private set; }

    /// <summary>Reads one frame's window state; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool focused, bool minimized)
    {
        if (focused) focusSeen = true;
        bool background = minimized || (focusSeen && !focused);
        if (background == InBackground) return false;
        InBackground = background;
        return true;
    }
}
