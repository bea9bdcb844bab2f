namespace Engine.Tests.Templates;

/// <summary>A configuration record with defaults the file may leave out.</summary>
public sealed class TuningConfig
{
    public int version = 1;
    public string title = "untitled";
    public float speed = 2f;
    public List<int> levels = new() { 1, 2 };
    public Dictionary<GoodKind, int> prices = new();
    public TuningPart part = new();
    public TuningPart[] steps = [];
    public Kolvex.Engine.TextAsset? note;
    public int Capacity { get; set; } = 10;
}
