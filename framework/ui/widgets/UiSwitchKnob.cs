using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>The knob of an on/off switch: it sits at the right end while its toggle is on and at the left end while off.</summary>
public class UiSwitchKnob : Behaviour
{
    public Toggle? toggle;
    public RectTransform? knob;
    /// <summary>The knob's anchored x when on and when off.</summary>
    public float onX = -10f, offX = -110f;

    protected override void Awake() => knob ??= Transform as RectTransform;

    protected override void LateUpdate()
    {
        if (toggle == null || knob == null) return;
        float x = toggle.IsOn ? onX : offX;
        var p = knob.AnchoredPosition;
        if (p.X != x) knob.AnchoredPosition = new Vector2(x, p.Y);
    }
}
