using System.Runtime.CompilerServices;

namespace Game.Tests.Architecture;

/// <summary>Reads the allow-list: one <c>Type.Member — reason</c> a line; blank lines and <c>#</c> comments are skipped.</summary>
internal static class AllowList
{
    // The list is read from the source tree, next to this file, so it needs no copying into the output.
    public static string BesideThisFile(string name, [CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, name);

    public static HashSet<string> Read(string path)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int dash = line.IndexOf(" — ", StringComparison.Ordinal);
            if (dash < 0) throw new FormatException($"{path}: every entry needs a reason after ' — ': {line}");
            set.Add(line[..dash].Trim());
        }
        return set;
    }
}
