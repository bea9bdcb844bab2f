namespace Kolvex.Engine;

/// <summary>
/// A template or configuration file that cannot be built: unknown member or component names,
/// values of the wrong shape, references that lead nowhere. The message names the file, the
/// object path inside it, the component and the field.
/// </summary>
public sealed class TemplateException : ResourceException
{
    /// <summary>Where inside the file, e.g. "object 'Panel/Ok', component Button, field 'onClick[0].method'".</summary>
    public string Location { get; }

    /// <summary>What is wrong, without the file and location.</summary>
    public string Problem { get; }

    public TemplateException(string file, string location, string problem, Exception? inner = null)
        : base(file, location.Length == 0 ? problem : $"{location}: {problem}", inner)
    {
        Location = location;
        Problem = problem;
    }
}
