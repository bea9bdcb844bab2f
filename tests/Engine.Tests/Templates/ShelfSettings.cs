namespace Engine.Tests.Templates;

/// <summary>A plain nested record on a component.</summary>
public sealed class ShelfSettings
{
    public float interval = 1f;
    public List<string> names = new();
}
