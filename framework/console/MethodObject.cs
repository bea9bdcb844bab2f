using System.Reflection;

namespace Kolvex;

/// <summary>One registered console command: its category and name words, its help text and the method it runs.</summary>
public sealed class MethodObject
{
    public string space = "";
    public string name = "";
    public string help = "";
    public MethodInfo info = null!;

    public override string ToString() => space + " " + name + " " + help;
}
