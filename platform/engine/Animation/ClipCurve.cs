namespace Kolvex.Engine;

/// <summary>One curve of a clip: the part it moves (a path below the clip player's object, "" for the object itself) and what it moves.</summary>
public sealed class ClipCurve
{
    public string path = "";
    public ClipProperty property;
    public AnimationCurve curve = new();
}
