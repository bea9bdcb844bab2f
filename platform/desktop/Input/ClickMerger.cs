namespace Kolvex.Desktop;

/// <summary>
/// Finds left clicks the window's once-a-frame button state missed: a press and its release that both fell
/// between two polls leave no edge behind. Fed with the raw button stream of the display, it counts raw
/// press→release pairs during which the window itself showed no edge of the button; only those are missing.
/// A pair may straddle frames (the second connection can read the press a little before the window does).
/// </summary>
internal sealed class ClickMerger
{
    private bool frameEdge;
    private bool rawDown;
    private bool edgeDuringPress;
    private int missed;

    /// <summary>Starts a frame: whether the window saw the left button go down or up since the last one.</summary>
    public void BeginFrame(bool windowEdge)
    {
        frameEdge = windowEdge;
        if (rawDown && windowEdge) edgeDuringPress = true;
    }

    public void RawPress()
    {
        if (rawDown) return;
        rawDown = true;
        edgeDuringPress = frameEdge;
    }

    public void RawRelease()
    {
        if (!rawDown) return;
        rawDown = false;
        if (!edgeDuringPress && !frameEdge) missed++;
    }

    /// <summary>Clicks the window did not see since the last call.</summary>
    public int TakeMissed()
    {
        int n = missed;
        missed = 0;
        return n;
    }

    /// <summary>Forgets a half-seen click, e.g. when the window loses focus.</summary>
    public void Reset()
    {
        rawDown = false;
        edgeDuringPress = false;
        missed = 0;
    }
}
