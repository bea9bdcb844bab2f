using System.Numerics;
using Kolvex.Engine;

/// <summary>Fits its rectangle to the screen's safe area (clear of notches), as anchors.</summary>
public class SafeArea : Behaviour
{
    protected override void Awake()
    {
        if (Transform is not RectTransform rect) return;
        var area = Screen.SafeArea;
        var size = Screen.Size;
        rect.AnchorMin = new Vector2(area.X / size.X, area.Y / size.Y);
        rect.AnchorMax = new Vector2((area.X + area.Width) / size.X, (area.Y + area.Height) / size.Y);
    }
}
