using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The application's loadable resource files with folder, name, tags and ids, so code finds files by
/// folder and id without scanning. The list comes from the resource index the build generates; the
/// asset itself only holds the option of which files to list.
/// </summary>
public sealed class ResourceFiles : StaticConfig<ResourceFiles>
{
    /// <summary>One listed resource file.</summary>
    [Serializable]
    public sealed class File
    {
        /// <summary>The path it is loaded by (relative to the resource root, no extension).</summary>
        public string path = "";
        /// <summary>The folder part of the path, ending in "/".</summary>
        public string dire = "";
        public string name = "";
        public List<string> tags = new();
        public List<int> ids = new();

        /// <summary>The first id, or -1 when it has none.</summary>
        public int Id => ids.Count > 0 ? ids[0] : -1;

        public override string ToString() => path;
    }

    /// <summary>List only the files that carry an id.</summary>
    public bool justFilesWithId = true;
    public List<File> files = new();

    protected override void OnInitialize()
    {
        files = new List<File>();
        foreach (var f in Resources.Index.Files)
        {
            if (justFilesWithId && f.Ids.Count == 0) continue;
            files.Add(new File { path = f.Path, dire = f.Folder, name = f.Name, tags = new List<string>(f.Tags), ids = new List<int>(f.Ids) });
        }
    }

    /// <summary>The first file, in list order, in the folder for which <paramref name="match"/> holds; null when none does.</summary>
    public static File? Find(string dire, bool subfolders, Func<File, bool> match)
    {
        dire = WithSlash(dire);
        foreach (var f in Instance.files)
            if (IsSimilarPath(f.dire, dire, subfolders) && match(f)) return f;
        return null;
    }

    /// <summary>The files of the folder, sorted by id.</summary>
    public static List<File> FindAll(string dire, bool subfolders) => FindAll(dire, subfolders, static _ => true);

    /// <summary>The files of the folder for which <paramref name="match"/> holds, sorted by id.</summary>
    public static List<File> FindAll(string dire, bool subfolders, Func<File, bool> match)
    {
        dire = WithSlash(dire);
        var list = new List<File>();
        foreach (var f in Instance.files)
            if (IsSimilarPath(f.dire, dire, subfolders) && match(f)) list.Add(f);
        // Stable, so files with equal ids keep their list order.
        return list.OrderBy(static f => f.Id).ToList();
    }

    /// <summary>
    /// Whether a file's folder <paramref name="path"/> matches the folder <paramref name="str"/>: never for
    /// a file without a folder; with <paramref name="subfolders"/> it must start with it, ignoring case;
    /// without, the two must be equal exactly.
    /// </summary>
    public static bool IsSimilarPath(string path, string str, bool subfolders)
    {
        if (string.IsNullOrEmpty(path)) return false;
        return subfolders
            ? path.StartsWith(str, StringComparison.OrdinalIgnoreCase)
            : string.Equals(path, str, StringComparison.Ordinal);
    }

    private static string WithSlash(string dire) => dire.EndsWith('/') ? dire : dire + "/";
}
