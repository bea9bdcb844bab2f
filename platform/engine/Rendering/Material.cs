namespace Kolvex.Engine;

/// <summary>
/// The look of a shape, a particle system or a UI graphic: a shader, a colour and an optional texture.
/// Written in templates (or as a file under resources) with its shader by name:
/// <c>{ "Name": "Gold", "ShaderName": "Kolvex/Lit", "Color": "#F2C94C" }</c>.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Shader? Shader { get; set; } = Shader.Find(Shader.LitName);

    /// <summary>The shader by name; an unknown name leaves the material without one.</summary>
    public string ShaderName
    {
        get => Shader?.Name ?? "";
        set => Shader = Shader.Find(value);
    }

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public HideFlags HideFlags { get; set; }

    public Material() { }

    public Material(Shader? shader) => Shader = shader;

    /// <summary>A copy with the same shader, colour and texture.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
    }

    /// <summary>Whether what is drawn with it stays invisible.</summary>
    public bool IsHidden => Shader is { IsHidden: true };

    public override string ToString() => Name;
}
