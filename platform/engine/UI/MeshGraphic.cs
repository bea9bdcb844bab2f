namespace Kolvex.Engine;

/// <summary>
/// A graphic that builds its own quads (particles, custom shapes): every four vertices are one quad,
/// in the graphic's local space. The drawing layer multiplies the vertex colours by the item's colour
/// (group opacity and tint) and textures them with <see cref="MainTexture"/> (white when none).
/// </summary>
public abstract class MeshGraphic : Graphic
{
    public abstract IReadOnlyList<UiVertex> Vertices { get; }
    public abstract Texture? MainTexture { get; }
}
