using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>
/// The resource store: files under <see cref="Root"/> loaded by their path without extension
/// ("States/Popup_Confirm", "Sounds/Click"). Texts, pictures, sprites, sounds, object templates
/// (loaded once into an inactive prototype) and configuration records. Everything loaded is cached;
/// a missing resource gives null, a broken one a <see cref="ResourceException"/>.
/// </summary>
public static class Resources
{
    private static readonly object gate = new();
    private static readonly Dictionary<(string file, Type kind), object> cache = new();
    // Assets let go by UnloadUnusedAssets: whoever still holds one keeps it, and a later load finds that same one.
    private static readonly Dictionary<(string file, Type kind), WeakReference<object>> released = new();
    private static string? root;
    private static ResourceIndex? index;

    private static readonly string[] textExtensions = [".txt", ".json", ".csv", ".md", ".xml", ".yaml", ".yml", ".html", ".bytes"];
    private static readonly string[] pictureExtensions = [".png"];
    private static readonly string[] audioExtensions = [".wav", ".ogg"];
    private static readonly string[] jsonExtensions = [".json"];

    /// <summary>The resource folder; by default "resources" next to the program. Setting it drops every cache.</summary>
    public static string Root
    {
        get { lock (gate) return root ??= Path.Combine(AppContext.BaseDirectory, "resources"); }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (gate)
            {
                root = Path.GetFullPath(value);
                cache.Clear();
                released.Clear();
                index = null;
            }
        }
    }

    /// <summary>
    /// The resource index: "index.json" in <see cref="Root"/> as the build writes it, or, where there is
    /// none (a test's own folder), the same list made by scanning the folder.
    /// </summary>
    public static ResourceIndex Index
    {
        get
        {
            lock (gate)
            {
                if (index != null) return index;
                string file = Path.Combine(Root, ResourceIndex.FileName);
                return index = File.Exists(file) ? ResourceIndex.Load(file) : ResourceIndex.Build(Root);
            }
        }
    }

    /// <summary>Forgets every loaded asset, prototype, config and the index (the next load reads the files again).</summary>
    public static void UnloadAll()
    {
        lock (gate)
        {
            cache.Clear();
            released.Clear();
            index = null;
        }
    }

    /// <summary>
    /// Lets the cache forget the loaded textures, sprites, audio clips and text assets. Those still held by a
    /// live object or a template prototype stay in use, and loading them again gives the same instance; the
    /// rest are left to the garbage collector. Prototypes and configuration records stay cached.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        lock (gate)
        {
            var keys = new List<(string file, Type kind)>();
            foreach (var k in cache.Keys)
                if (k.kind == typeof(Texture) || k.kind == typeof(Sprite) || k.kind == typeof(AudioClip) || k.kind == typeof(TextAsset)) keys.Add(k);
            foreach (var k in keys)
            {
                released[k] = new WeakReference<object>(cache[k]);
                cache.Remove(k);
            }
            var dead = new List<(string file, Type kind)>();
            foreach (var (k, w) in released) if (!w.TryGetTarget(out _)) dead.Add(k);
            foreach (var k in dead) released.Remove(k);
            return keys.Count;
        }
    }

    // The cached asset, or one let go by UnloadUnusedAssets that is still alive (taken back into the cache).
    private static bool TryCached((string file, Type kind) key, out object hit)
    {
        if (cache.TryGetValue(key, out hit!)) return true;
        if (released.Remove(key, out var weak) && weak.TryGetTarget(out hit!))
        {
            cache[key] = hit;
            return true;
        }
        hit = null!;
        return false;
    }

    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>
    /// Loads the resource at <paramref name="path"/> as <paramref name="type"/>: <see cref="TextAsset"/>,
    /// <see cref="Texture"/> and <see cref="Sprite"/> (PNG), <see cref="AudioClip"/> (WAV, Ogg Vorbis),
    /// <see cref="SceneObject"/> (a template's prototype; a component type gives that component of the
    /// prototype's root, a <see cref="Transform"/> its transform) or any other class as a configuration record.
    /// </summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Texture)) return LoadTexture(path);
        if (type == typeof(Sprite)) return LoadSprite(path);
        if (type == typeof(AudioClip)) return LoadAudio(path);
        if (type == typeof(TextAsset)) return LoadText(path);
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            var proto = LoadPrototype(path);
            if (proto == null) return null;
            if (type.IsAssignableFrom(typeof(SceneObject))) return proto;
            if (typeof(Transform).IsAssignableFrom(type)) return type.IsInstanceOfType(proto.Transform) ? proto.Transform : null;
            return proto.GetComponent(type);
        }
        return LoadConfig(path, type);
    }

    /// <summary>Every resource in <paramref name="folder"/> and its sub-folders that loads as T, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        foreach (var path in PathsUnder(folder))
            if (Load(path, typeof(T)) is T t) list.Add(t);
        return list.ToArray();
    }

    public static T? LoadConfig<T>(string path) where T : class => (T?)LoadConfig(path, typeof(T));

    /// <summary>
    /// Reads the JSON file at <paramref name="path"/> into a new <paramref name="type"/> by member name:
    /// members the file leaves out keep the defaults the type gives them; unknown names and bad values are
    /// <see cref="TemplateException"/>s naming the file and the field. Cached: later calls return the same record.
    /// </summary>
    public static object? LoadConfig(string path, Type type)
    {
        lock (gate)
        {
            var file = Resolve(path, jsonExtensions);
            if (file == null) return null;
            if (cache.TryGetValue((file, type), out var hit)) return hit;
            var value = ReadConfigFile(file, type);
            cache[(file, type)] = value;
            return value;
        }
    }

    /// <summary>
    /// Like <see cref="LoadConfig(string, Type)"/>, but always a new record read from the file and not
    /// cached: for records a run changes (settings that take their remote values), so each run gets its own.
    /// </summary>
    public static T? ReadConfig<T>(string path) where T : class => ReadConfig<T>(path, null);

    /// <summary>
    /// As <see cref="ReadConfig{T}(string)"/>; with <paramref name="missingResource"/>, a resource reference that
    /// does not load is left empty and told there instead of failing the read.
    /// </summary>
    public static T? ReadConfig<T>(string path, Action<string>? missingResource) where T : class
    {
        lock (gate)
        {
            var file = Resolve(path, jsonExtensions);
            return file == null ? null : (T)ReadConfigFile(file, typeof(T), missingResource);
        }
    }

    private static object ReadConfigFile(string file, Type type, Action<string>? missingResource = null)
    {
        string rel = Relative(file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(file), TemplateLoader.JsonOptions); }
        catch (JsonException e) { throw new TemplateException(rel, $"line {e.LineNumber + 1}", "malformed JSON: " + e.Message, e); }
        object? value;
        using (doc) value = new TemplateValueReader(rel, null) { MissingResource = missingResource }.ReadFile(doc.RootElement, type);
        return value ?? throw new TemplateException(rel, "", "the file holds null");
    }

    /// <summary>Whether any file is stored at <paramref name="path"/> (any extension).</summary>
    public static bool Exists(string path) => Resolve(path, null) != null;

    // ---- kinds --------------------------------------------------------------------------------------

    /// <summary>
    /// Reads the object templates at <paramref name="paths"/> again after their files changed. Each is built in full
    /// first: when one fails, its error is returned and every template stays as it was, so what plays goes on with the
    /// last good version. Otherwise the new ones replace the old, and every other template is built afresh on its
    /// next load, as it may nest one of them. Copies already made are their own and keep what they were copied from.
    /// </summary>
    public static TemplateException? ReloadTemplates(IReadOnlyCollection<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        lock (gate)
        {
            var built = new List<(string file, SceneObject proto)>();
            foreach (var path in paths)
            {
                var file = Resolve(path, jsonExtensions);
                if (file == null) continue; // gone: whoever loads it next is told
                try { built.Add((file, TemplateLoader.Build(Normalize(path)!, Relative(file), File.ReadAllBytes(file)))); }
                catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
                {
                    foreach (var (_, proto) in built) EngineObject.Destroy(proto);
                    return e as TemplateException ?? new TemplateException(Relative(file), "", "cannot be read: " + e.Message, e);
                }
            }
            var stale = new List<(string, Type)>();
            foreach (var key in cache.Keys) if (key.Item2 == typeof(SceneObject)) stale.Add(key);
            foreach (var key in stale) cache.Remove(key);
            foreach (var (file, proto) in built) cache[(file, typeof(SceneObject))] = proto;
            return null;
        }
    }

    /// <summary>The template's prototype (inactive, never live); copy it with <see cref="EngineObject.Instantiate{T}"/>.</summary>
    internal static SceneObject? LoadPrototype(string path)
    {
        lock (gate)
        {
            var file = Resolve(path, jsonExtensions);
            if (file == null) return null;
            if (cache.TryGetValue((file, typeof(SceneObject)), out var hit) && hit is SceneObject { destroyed: false } p) return p;
            var proto = TemplateLoader.Build(Normalize(path)!, Relative(file), File.ReadAllBytes(file));
            cache[(file, typeof(SceneObject))] = proto;
            return proto;
        }
    }

    private static TextAsset? LoadText(string path)
    {
        lock (gate)
        {
            var file = Resolve(path, textExtensions) ?? Resolve(path, null);
            if (file == null) return null;
            if (TryCached((file, typeof(TextAsset)), out var hit)) return (TextAsset)hit;
            var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
            cache[(file, typeof(TextAsset))] = asset;
            return asset;
        }
    }

    private static Texture? LoadTexture(string path)
    {
        lock (gate)
        {
            var file = Resolve(path, pictureExtensions);
            if (file == null) return null;
            if (TryCached((file, typeof(Texture)), out var hit)) return (Texture)hit;
            var bytes = File.ReadAllBytes(file);
            if (!PngHeader.TryRead(bytes, out int w, out int h)) throw new ResourceException(Relative(file), "not a readable PNG file");
            var tex = new Texture(Path.GetFileNameWithoutExtension(file), w, h, bytes, file);
            cache[(file, typeof(Texture))] = tex;
            return tex;
        }
    }

    private static Sprite? LoadSprite(string path)
    {
        lock (gate)
        {
            var tex = LoadTexture(path);
            if (tex == null) return null;
            if (TryCached((tex.SourcePath, typeof(Sprite)), out var hit)) return (Sprite)hit;
            var sprite = Sprite.Whole(tex, ResourceMeta.For(tex.SourcePath).Border);
            cache[(tex.SourcePath, typeof(Sprite))] = sprite;
            return sprite;
        }
    }

    private static AudioClip? LoadAudio(string path)
    {
        lock (gate)
        {
            var file = Resolve(path, audioExtensions);
            if (file == null) return null;
            if (TryCached((file, typeof(AudioClip)), out var hit)) return (AudioClip)hit;
            var bytes = File.ReadAllBytes(file);
            bool ok = Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase)
                ? WavHeader.TryRead(bytes, out float length, out int freq, out int channels)
                : OggVorbisHeader.TryRead(bytes, out length, out freq, out channels);
            if (!ok) throw new ResourceException(Relative(file), "not a readable WAV or Ogg Vorbis file");
            var clip = new AudioClip(Path.GetFileNameWithoutExtension(file), length, freq, channels, bytes, file);
            cache[(file, typeof(AudioClip))] = clip;
            return clip;
        }
    }

    // ---- files ----------------------------------------------------------------------------------------

    /// <summary>"a\\b/c/" → "a/b/c"; null for paths that would leave the resource folder.</summary>
    private static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Replace('\\', '/').Trim('/');
        if (path.Length == 0 || Path.IsPathRooted(path)) return null;
        foreach (var part in path.Split('/'))
            if (part is ".." or "." || part.Length == 0) return null;
        return path;
    }

    /// <summary>The file stored at <paramref name="path"/> with one of <paramref name="extensions"/> (in their order), or any file when null.</summary>
    private static string? Resolve(string path, string[]? extensions)
    {
        var norm = Normalize(path);
        if (norm == null) return null;
        int slash = norm.LastIndexOf('/');
        string dir = Path.Combine(Root, slash < 0 ? "" : norm[..slash]);
        string name = norm[(slash + 1)..];
        if (!Directory.Exists(dir) || name.IndexOfAny(['*', '?']) >= 0) return null;
        string? best = null;
        int bestRank = int.MaxValue;
        foreach (var f in Directory.EnumerateFiles(dir, name + "*"))
        {
            string fileName = Path.GetFileName(f);
            if (ResourceMeta.IsSidecar(fileName) || Path.GetFileNameWithoutExtension(fileName) != name) continue;
            if (slash < 0 && fileName == ResourceIndex.FileName) continue;
            int rank = extensions == null ? 0 : Array.FindIndex(extensions, e => e.Equals(Path.GetExtension(fileName), StringComparison.OrdinalIgnoreCase));
            if (rank < 0) continue;
            if (rank < bestRank || (rank == bestRank && string.CompareOrdinal(f, best) < 0)) { best = f; bestRank = rank; }
        }
        return best;
    }

    private static List<string> PathsUnder(string folder)
    {
        var list = new List<string>();
        var norm = folder.Replace('\\', '/').Trim('/');
        if (norm.Length > 0 && Normalize(norm) == null) return list;
        string dir = Path.Combine(Root, norm);
        if (!Directory.Exists(dir)) return list;
        var seen = new HashSet<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            if (ResourceMeta.IsSidecar(f)) continue;
            string rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            if (rel == ResourceIndex.FileName) continue;
            string p = rel[..^Path.GetExtension(rel).Length];
            if (seen.Add(p)) list.Add(p);
        }
        list.Sort(string.CompareOrdinal);
        return list;
    }

    private static string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');
}
