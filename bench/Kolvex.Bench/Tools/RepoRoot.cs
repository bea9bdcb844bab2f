namespace Kolvex.Bench.Tools;

/// <summary>The checkout the benchmark runs from: the first folder up from the program holding Kolvex.slnx.</summary>
internal static class RepoRoot
{
    public static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kolvex.slnx"))) return d.FullName;
        throw new InvalidOperationException("Kolvex.slnx not found above " + AppContext.BaseDirectory);
    }
}
