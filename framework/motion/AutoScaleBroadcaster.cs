namespace Kolvex;

/// <summary>Plays or stops every scale widget, or only those on objects tagged <see cref="targetTag"/>.</summary>
public class AutoScaleBroadcaster : Base
{
    public string targetTag = "";

    public void PlayAll(bool reset = false)
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            AutoScaleBase.PlayAll(reset);
        }
        else
        {
            AutoScaleBase.PlayAllByTag(targetTag, reset);
        }
    }

    public void StopAll()
    {
        if (string.IsNullOrEmpty(targetTag))
        {
            AutoScaleBase.StopAll();
        }
        else
        {
            AutoScaleBase.StopAllByTag(targetTag);
        }
    }
}
