namespace Kolvex.Engine;

/// <summary>A line of text standing in the world at the object, always turned to the camera.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    /// <summary>The rim drawn round every letter so the text reads on any background; none while the width is 0.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    /// <summary>Width of the rim as a share of the line's height.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Drawn over the whole world, after the shapes drawn over it (a label on such a plate).</summary>
    public bool DrawsOverWorld { get; set; }

    internal override void OnActiveChangedInternal(bool active) => RenderRegistry.Join(this, RenderRegistry.Of(this).texts, active);
    internal override void OnDetachedInternal() { if (OwnerOrNull != null) RenderRegistry.Join(this, RenderRegistry.Of(this).texts, false); }
}
