namespace Kolvex.Engine;

/// <summary>
/// How the drawing layer draws what a material is on. The shaders are the renderer's own, fixed set,
/// looked up by name; "Kolvex/UI/Hidden" draws nothing (an effect whose UI copy is the one seen).
/// </summary>
public sealed class Shader
{
    public const string LitName = "Kolvex/Lit", UnlitName = "Kolvex/Unlit", UiDefaultName = "Kolvex/UI/Default", UiHiddenName = "Kolvex/UI/Hidden";

    private static readonly Shader[] Known = [new(LitName), new(UnlitName), new(UiDefaultName), new(UiHiddenName)];

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether what is drawn with it stays invisible.</summary>
    public bool IsHidden => Name == UiHiddenName;

    /// <summary>The renderer's shader of that name, or none.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = 0; i < Known.Length; i++) if (Known[i].Name == name) return Known[i];
        return null;
    }

    public override string ToString() => Name;
}
