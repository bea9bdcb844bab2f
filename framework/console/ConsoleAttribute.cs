namespace Kolvex;

/// <summary>
/// Declares a static method as a developer console command, typed as "category name arguments…".
/// Category and name are kept lower-cased; an empty name becomes the method's own name and an empty
/// help text is generated from the parameters.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ConsoleAttribute : Attribute
{
    public string cmdClass { get; }
    public string cmdMethod { get; }
    public string cmdInfo { get; }

    public ConsoleAttribute(string cmdClass, string cmdMethod, string cmdInfo = "")
    {
        this.cmdClass = (cmdClass ?? "").ToLowerInvariant();
        this.cmdMethod = (cmdMethod ?? "").ToLowerInvariant();
        this.cmdInfo = cmdInfo ?? "";
    }
}
