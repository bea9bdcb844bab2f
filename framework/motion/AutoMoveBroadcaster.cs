namespace Kolvex;

/// <summary>Plays or stops every move widget (3D and UI), or only those on objects tagged <see cref="targetTag"/>.</summary>
public class AutoMoveBroadcaster : Base
{
    public string targetTag = "";

    public void PlayAll(bool reset = false)
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            AutoMoveBase.PlayAll(reset);
            UiAutoMove.PlayAll(reset);
        }
        else
        {
            AutoMoveBase.PlayAllByTag(targetTag, reset);
            UiAutoMove.PlayAllByTag(targetTag, reset);
        }
    }

    public void StopAll()
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            AutoMoveBase.StopAll();
            UiAutoMove.StopAll();
        }
        else
        {
            AutoMoveBase.StopAllByTag(targetTag);
            UiAutoMove.StopAllByTag(targetTag);
        }
    }
}
