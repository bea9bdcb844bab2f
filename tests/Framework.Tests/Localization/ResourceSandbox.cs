using Kolvex.Engine;

namespace Framework.Tests.Localization;

/// <summary>A throw-away resource folder and data directory for one test; puts the defaults back when disposed.</summary>
public sealed class ResourceSandbox : IDisposable
{
    public string Root { get; }
    public string ResourceRoot => Path.Combine(Root, "res");
    public string DataDir => Path.Combine(Root, "data");

    public ResourceSandbox(bool ownResources = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "kolvex-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ResourceRoot);
        Directory.CreateDirectory(DataDir);
        if (ownResources) Resources.Root = ResourceRoot;
        Host = NewHost();
    }

    /// <summary>The world of the current run.</summary>
    public HeadlessHost Host { get; private set; }

    /// <summary>A new run on this sandbox's data directory.</summary>
    public HeadlessHost NewHost() => Host = TestApp.Host(DataDir);

    /// <summary>Writes a resource file (path with extension, relative to the resource root).</summary>
    public void Write(string relativePath, string content)
    {
        string full = Path.Combine(ResourceRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        Resources.UnloadAll();
    }

    public void Write(string relativePath, byte[] content)
    {
        string full = Path.Combine(ResourceRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        Resources.UnloadAll();
    }

    public void Dispose()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "resources");
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
