using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// Keeps a centred panel inside its parent at any window shape. The authored size is the largest the panel gets:
/// a parent too narrow scales the whole panel down evenly; a parent too short either scales it too or, with
/// <see cref="shrinkHeight"/> (a panel whose content scrolls), only makes it shorter so the text stays readable.
/// </summary>
public class UiFitToParent : Behaviour
{
    /// <summary>Room kept free on each side, in the parent's units.</summary>
    public Vector2 margin = new(30, 30);
    public bool shrinkHeight;

    private RectTransform? rect;
    private Vector2 authored;
    private Vector2 fittedFor = new(-1, -1);

    protected override void Awake()
    {
        rect = Transform as RectTransform;
        if (rect != null) authored = rect.SizeDelta;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (rect?.Parent is not RectTransform parent) return;
        var room = parent.Rect.Size;
        if (room == fittedFor || room.X <= 0 || room.Y <= 0) return;
        fittedFor = room;
        var (scale, height) = Compute(authored, room - 2 * margin, shrinkHeight);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.SizeDelta = new Vector2(authored.X, height);
    }

    /// <summary>The even scale and the unscaled height that fit a panel of <paramref name="size"/> into <paramref name="room"/>.</summary>
    public static (float Scale, float Height) Compute(Vector2 size, Vector2 room, bool shrinkHeight)
    {
        room = Vector2.Max(room, Vector2.One);
        float scale = MathF.Min(1f, room.X / size.X);
        if (!shrinkHeight) return (MathF.Min(scale, room.Y / size.Y), size.Y);
        // A scrolling panel only gets shorter, but never so short that it is just a title bar.
        float height = MathF.Min(size.Y, room.Y / scale);
        float least = MathF.Min(size.Y, size.X * 0.6f);
        if (height < least) { scale = MathF.Min(scale, room.Y / least); height = least; }
        return (scale, height);
    }
}
