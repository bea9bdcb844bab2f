using Kolvex.Engine;

namespace Kolvex;

/// <summary>One line of the console's list. Only a line in view has a <see cref="visual"/>.</summary>
public sealed class LogText
{
    public int repeated = 1;
    public Color color = Color.White;
    public string text = "";
    /// <summary>Upper edge in content units: 0 for the first line, negative below it.</summary>
    public float top;
    public float height;
    public Text? visual;

    /// <summary>The text, prefixed with its repeat count once it came twice or more in a row.</summary>
    public string VisualText => repeated < 2 ? text : "(" + repeated + ") " + text;
}
