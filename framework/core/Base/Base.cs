using System.Collections;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>The framework's component base: visibility, delayed calls and delayed destruction.</summary>
public class Base : Behaviour
{
    /// <summary>The object's own transform as a UI rectangle, or null.</summary>
    public RectTransform? rectTransform => Transform as RectTransform;

    /// <summary>The parent's transform as a UI rectangle, or null.</summary>
    public RectTransform? parentRectTransform => Transform.Parent as RectTransform;

    /// <summary>Whether the object is shown; by default its own active flag (copies take the flag itself, not this).</summary>
    [NotCopied]
    public virtual bool Visible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    /// <summary>Destroys the whole object after <paramref name="delay"/> seconds of game time.</summary>
    public void DestroyObject(float delay = 0) => Destroy(SceneObject, delay);

    /// <summary>Destroys only this component after <paramref name="delay"/> seconds of game time.</summary>
    public void DestroyScript(float delay = 0) => Destroy(this, delay);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time; the wait dies with
    /// this component. A wait of a millisecond or less calls at once.
    /// </summary>
    public void DelayCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (seconds > 0.001f) StartRoutine(IDelayCall(seconds, callback));
        else callback();
    }

    private static IEnumerator IDelayCall(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        callback();
    }
}
