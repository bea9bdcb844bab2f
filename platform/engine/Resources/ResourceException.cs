namespace Kolvex.Engine;

/// <summary>A resource file exists but cannot be read (a broken header, malformed JSON, a bad value).</summary>
public class ResourceException : Exception
{
    /// <summary>The file, relative to the resource root where possible.</summary>
    public string File { get; }

    public ResourceException(string file, string message, Exception? inner = null)
        : base($"{file}: {message}", inner) => File = file;
}
