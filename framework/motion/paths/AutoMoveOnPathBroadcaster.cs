namespace Kolvex;

/// <summary>Plays or stops every path mover, or only those on objects tagged <see cref="targetTag"/>.</summary>
public class AutoMoveOnPathBroadcaster : Base
{
    public string targetTag = "";

    public void PlayAll(bool reset = false)
    {
        if (string.IsNullOrEmpty(targetTag)) AutoMoveOnPath.PlayAll(reset);
        else AutoMoveOnPath.PlayAllByTag(targetTag, reset);
    }

    public void StopAll()
    {
        if (string.IsNullOrEmpty(targetTag)) AutoMoveOnPath.StopAll();
        else AutoMoveOnPath.StopAllByTag(targetTag);
    }
}
