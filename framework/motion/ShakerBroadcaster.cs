namespace Kolvex;

/// <summary>Shakes every shaker, or only those on objects tagged <see cref="targetTag"/> (bound to designer events).</summary>
public class ShakerBroadcaster : Base
{
    public string targetTag = "";

    public void ShakeAll(float seconds)
    {
        if (string.IsNullOrEmpty(targetTag)) ShakerBase.ShakeAll(seconds);
        else ShakerBase.ShakeAll(seconds, targetTag);
    }
}
