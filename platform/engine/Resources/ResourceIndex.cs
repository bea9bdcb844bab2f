using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>
/// The list of loadable resource files with their folders, tags and ids, so code can find files by
/// folder and id without scanning. The build generates it (tools/ResourceIndexer) as
/// "resources/index.json" in the output; <see cref="Build"/> makes the same list from a folder.
/// </summary>
public sealed class ResourceIndex
{
    public const string FileName = "index.json";

    private readonly List<ResourceFile> files;

    public ResourceIndex(IEnumerable<ResourceFile> files)
    {
        this.files = new List<ResourceFile>(files);
        this.files.Sort(static (a, b) => string.CompareOrdinal(a.Path + a.Extension, b.Path + b.Extension));
    }

    /// <summary>Every file, ordered by path.</summary>
    public IReadOnlyList<ResourceFile> Files => files;

    /// <summary>The file loaded by <paramref name="path"/> (no extension), or null.</summary>
    public ResourceFile? Get(string path)
    {
        foreach (var f in files) if (f.Path == path) return f;
        return null;
    }

    /// <summary>
    /// Files in a folder ("Shops" or "Shops/"), sorted by <see cref="ResourceFile.Id"/> then path.
    /// Without <paramref name="subfolders"/> the folder must match exactly (case-sensitive); with it,
    /// any folder starting with it matches, ignoring case. Files at the root never match.
    /// </summary>
    public List<ResourceFile> InFolder(string folder, bool subfolders = false, Func<ResourceFile, bool>? match = null)
    {
        var list = new List<ResourceFile>();
        foreach (var f in files)
            if (IsInFolder(f.Folder, folder, subfolders) && (match == null || match(f))) list.Add(f);
        list.Sort(static (a, b) => a.Id != b.Id ? a.Id.CompareTo(b.Id) : string.CompareOrdinal(a.Path, b.Path));
        return list;
    }

    /// <summary>The first file (in id order) in the folder whose first id is <paramref name="id"/>.</summary>
    public ResourceFile? Find(string folder, int id, bool subfolders = false)
    {
        var list = InFolder(folder, subfolders, f => f.Id == id);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Files that carry <paramref name="id"/> among their ids, ordered by path.</summary>
    public List<ResourceFile> WithId(int id) => Where(f => f.Ids.Contains(id));

    public List<ResourceFile> WithTag(string tag) => Where(f => f.HasTag(tag));

    /// <summary>Files whose own name (no folder, no extension) is <paramref name="name"/>.</summary>
    public List<ResourceFile> WithName(string name) => Where(f => f.Name == name);

    private List<ResourceFile> Where(Func<ResourceFile, bool> match)
    {
        var list = new List<ResourceFile>();
        foreach (var f in files) if (match(f)) list.Add(f);
        return list;
    }

    public static bool IsInFolder(string fileFolder, string folder, bool subfolders)
    {
        if (fileFolder.Length == 0) return false;
        // Compared as "folder/" without building that string: this runs for every file of every query.
        var name = folder.AsSpan();
        if (name.EndsWith("/")) name = name[..^1];
        if (fileFolder.Length <= name.Length || fileFolder[name.Length] != '/') return false;
        var head = fileFolder.AsSpan(0, name.Length);
        return subfolders
            ? head.Equals(name, StringComparison.OrdinalIgnoreCase)
            : fileFolder.Length == name.Length + 1 && head.SequenceEqual(name);
    }

    // ---- building and storing ---------------------------------------------------------------

    /// <summary>Scans a resource folder: every file except sidecars and the index itself, tags and ids from sidecars.</summary>
    public static ResourceIndex Build(string root)
    {
        root = System.IO.Path.GetFullPath(root);
        var list = new List<ResourceFile>();
        if (!Directory.Exists(root)) return new ResourceIndex(list);
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string rel = System.IO.Path.GetRelativePath(root, full).Replace('\\', '/');
            string fileName = System.IO.Path.GetFileName(rel);
            if (ResourceMeta.IsSidecar(fileName))
            {
                string target = full[..^ResourceMeta.Suffix.Length];
                if (!System.IO.File.Exists(target))
                    throw new ResourceException(rel, $"sidecar of a missing file '{System.IO.Path.GetFileName(target)}'");
                continue;
            }
            if (rel == FileName || fileName.StartsWith('.') || IsBuildFile(rel)) continue;
            var meta = ResourceMeta.For(full);
            string ext = System.IO.Path.GetExtension(fileName);
            string name = fileName[..^ext.Length];
            int slash = rel.LastIndexOf('/');
            string folder = slash < 0 ? "" : rel[..(slash + 1)];
            list.Add(new ResourceFile(folder + name, folder, name, ext, meta.Tags, meta.Ids));
        }
        return new ResourceIndex(list);
    }

    // The store's own build plumbing and notes sit at its root and are not resources.
    private static bool IsBuildFile(string rel) => rel.IndexOf('/') < 0 && (rel.EndsWith(".targets", StringComparison.Ordinal) || rel == "README.md");

    public static ResourceIndex Load(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(file));
            var list = new List<ResourceFile>();
            foreach (var e in doc.RootElement.GetProperty("files").EnumerateArray())
            {
                var tags = new List<string>();
                foreach (var t in e.GetProperty("tags").EnumerateArray()) tags.Add(t.GetString()!);
                var ids = new List<int>();
                foreach (var t in e.GetProperty("ids").EnumerateArray()) ids.Add(t.GetInt32());
                list.Add(new ResourceFile(e.GetProperty("path").GetString()!, e.GetProperty("folder").GetString()!,
                    e.GetProperty("name").GetString()!, e.GetProperty("extension").GetString()!, tags, ids));
            }
            return new ResourceIndex(list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ResourceException(file, "not a resource index: " + e.Message, e);
        }
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("files");
            foreach (var f in files)
            {
                w.WriteStartObject();
                w.WriteString("path", f.Path);
                w.WriteString("folder", f.Folder);
                w.WriteString("name", f.Name);
                w.WriteString("extension", f.Extension);
                w.WriteStartArray("tags");
                foreach (var t in f.Tags) w.WriteStringValue(t);
                w.WriteEndArray();
                w.WriteStartArray("ids");
                foreach (var i in f.Ids) w.WriteNumberValue(i);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Writes the index; an unchanged file is left alone, a changed one replaced atomically.</summary>
    public void Save(string file)
    {
        string json = ToJson();
        if (System.IO.File.Exists(file) && System.IO.File.ReadAllText(file) == json) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!);
        string tmp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        System.IO.File.WriteAllText(tmp, json);
        System.IO.File.Move(tmp, file, overwrite: true);
    }
}
