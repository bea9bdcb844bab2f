namespace Kolvex;

/// <summary>Plays or stops every rotate widget, or only those on objects tagged <see cref="targetTag"/>.</summary>
public class AutoRotateBroadcaster : Base
{
    public string targetTag = "";

    public void PlayAll(bool reset = false)
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            AutoRotateBase.PlayAll(reset);
        }
        else
        {
            AutoRotateBase.PlayAllByTag(targetTag, reset);
        }
    }

    public void StopAll()
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            AutoRotateBase.StopAll();
        }
        else
        {
            AutoRotateBase.StopAllByTag(targetTag);
        }
    }
}
