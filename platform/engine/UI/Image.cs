using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn in the rectangle. For horizontal and vertical
/// fills <see cref="FillOrigin"/> 0 starts at the left / bottom and 1 at the right / top; for radial 360
/// fills 0..3 start at the bottom, right, top and left.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }
    public bool FillClockwise { get; set; } = true;
    public bool FillCenter { get; set; } = true;
    /// <summary>Keep the sprite's aspect ratio, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners in UI units, for plain panels drawn without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The part of the local rectangle the sprite covers (smaller than the rectangle when keeping the aspect).</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || Sprite.Rect.Width <= 0 || Sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>A filled image is hit only in its filled part (linear fills).</summary>
    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (Type != ImageType.Filled || fillAmount >= 1f) return true;
        var r = RectTransform.Rect;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float t = r.Width <= 0 ? 0 : (localPoint.X - r.X) / r.Width;
                return FillOrigin == 1 ? t >= 1 - fillAmount : t <= fillAmount;
            }
            case FillMethod.Vertical:
            {
                float t = r.Height <= 0 ? 0 : (localPoint.Y - r.Y) / r.Height;
                return FillOrigin == 1 ? t >= 1 - fillAmount : t <= fillAmount;
            }
            default:
                return fillAmount > 0;
        }
    }
}
