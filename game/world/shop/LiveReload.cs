using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The designers' live reload (<c>--watch</c>): when an object template under resources/ changes while the game runs,
/// it is read again and the shop being played is rebuilt in place from its saved record, so levels and coins stay.
/// A file that no longer loads is shown on screen with its place (file, object, component, field) and the last good
/// version plays on; an open popup whose screen template changed opens again; a changed language file is read again
/// and every text shows it. Configuration assets and pictures are read at start; a change to one is told in the log.
/// </summary>
public sealed class LiveReload : Behaviour
{
    public const string Option = "--watch";
    public const int SortingOrder = 28400;
    /// <summary>Real seconds a burst of changes (an editor writes a file in steps) is gathered before it is read.</summary>
    public const float SettleSeconds = 0.25f;

    private readonly ConcurrentQueue<string> changed = new();
    private float lastChangeAt = float.NegativeInfinity;
    private FileSystemWatcher? watcher;
    private string? sourceRoot;
    private Text message = null!;
    private SceneObject banner = null!;

    /// <summary>The problem on screen, or null when the last change loaded.</summary>
    public string? Problem => banner.ActiveSelf ? message.Value : null;

    /// <summary>How many times the shop in play was rebuilt from changed files.</summary>
    public int ShopReloads { get; private set; }

    public static LiveReload? Instance => SceneSingleton.Find<LiveReload>();

    /// <summary>
    /// Starts watching <paramref name="source"/> (the resources folder a designer edits; its changed files are copied
    /// over the program's own), or the program's resources when none is given.
    /// </summary>
    public static LiveReload Start(string? source)
    {
        var live = Canvas.Overlay(nameof(LiveReload), SortingOrder, new Vector2(1080f, 1920f)).SceneObject.AddComponent<LiveReload>();
        live.Watch(source);
        return live;
    }

    /// <summary>The source resources folder of a build run from the repository, if this is one.</summary>
    public static string? RepositoryResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kolvex.slnx")) && Directory.Exists(Path.Combine(d.FullName, "resources")))
                return Path.Combine(d.FullName, "resources");
        return null;
    }

    private void Watch(string? source)
    {
        string root = source ?? Resources.Root;
        sourceRoot = source != null && Path.GetFullPath(source) != Path.GetFullPath(Resources.Root) ? Path.GetFullPath(source) : null;
        try
        {
            watcher = new FileSystemWatcher(root) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            // Called on a pool thread: the path is only queued, and read on the main thread.
            FileSystemEventHandler queue = (_, e) => Notice(Path.GetRelativePath(root, e.FullPath));
            watcher.Changed += queue;
            watcher.Created += queue;
            watcher.Renamed += (_, e) => Notice(Path.GetRelativePath(root, e.FullPath));
            watcher.EnableRaisingEvents = true;
            Log.Info($"[LiveReload] watching {root}");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warning($"[LiveReload] cannot watch {root}: {e.Message}");
        }
    }

    /// <summary>Tells that the file at <paramref name="relativePath"/> (under the watched folder) changed; safe from any thread.</summary>
    public void Notice(string relativePath) => changed.Enqueue(relativePath.Replace('\\', '/'));

    protected override void Awake()
    {
        banner = new SceneObject("Problem", Transform, ui: true);
        var rect = (RectTransform)banner.Transform;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, 260);
        var image = banner.AddComponent<Image>();
        image.Color = new Color(0.55f, 0.1f, 0.08f, 0.94f);
        image.RaycastTarget = false;
        var label = new SceneObject("Text", banner.Transform, ui: true);
        var labelRect = (RectTransform)label.Transform;
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-60, -24);
        message = label.AddComponent<Text>();
        message.FontSize = 30;
        message.Alignment = TextAnchor.MiddleLeft;
        message.Color = Color.White;
        message.RaycastTarget = false;
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.VerticalOverflow = VerticalWrapMode.Overflow;
        banner.SetActive(false);
    }

    protected override void OnDestroy() => watcher?.Dispose();

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        var batch = new SortedSet<string>(StringComparer.Ordinal);
        while (changed.TryDequeue(out var path)) batch.Add(path);
        if (batch.Count > 0)
        {
            lastChangeAt = now;
            foreach (var p in batch) pending.Add(p);
        }
        RebuildShopWhenFree();
        if (pending.Count == 0 || now - lastChangeAt < SettleSeconds) return;
        var files = pending.ToList();
        pending.Clear();
        Apply(files);
    }

    private readonly SortedSet<string> pending = new(StringComparer.Ordinal);

    private static bool IsResourceFile(string file)
        => Path.GetExtension(file).ToLowerInvariant() is ".json" or ".png" or ".wav" or ".ogg" or ".txt" or ".csv" or ".ttf";

    private void Apply(List<string> files)
    {
        var templates = new List<string>();
        var notRead = new List<string>();
        foreach (var file in files)
        {
            if (file.EndsWith(".meta.json", StringComparison.Ordinal) || file.StartsWith("Schemas/", StringComparison.Ordinal)
                || file == ResourceIndex.FileName || !IsResourceFile(file)) continue;
            // Editors write through files of their own that are gone by now; only what is there counts.
            if (!File.Exists(Path.Combine(sourceRoot ?? Resources.Root, file))) continue;
            if (sourceRoot != null) CopyIn(file);
            if (!file.EndsWith(".json", StringComparison.Ordinal)) { notRead.Add(file); continue; }
            if (file.StartsWith(LocalKit.ResourceFolder + "/", StringComparison.Ordinal)) { ReloadTexts(file); continue; }
            if (file.StartsWith("Configs/", StringComparison.Ordinal)) { notRead.Add(file); continue; }
            templates.Add(file[..^".json".Length]);
        }
        if (notRead.Count > 0)
            Log.Info($"[LiveReload] {string.Join(", ", notRead)}: read at start only; restart the game to see the change");
        if (templates.Count == 0) return;

        var problem = Resources.ReloadTemplates(templates);
        var shop = Playground.CurrentShop;
        string? shopPath = shop.IsLive() ? ShopPath(shop!) : null;
        if (problem == null && shopPath != null)
        {
            // The changed file may be a part the shop nests: the shop itself must build before it replaces the one in play.
            try { _ = Resources.Load<SceneObject>(shopPath); }
            catch (TemplateException e) { problem = e; }
        }
        if (problem != null)
        {
            Show(problem.Message);
            Log.Warning($"[LiveReload] {problem.Message}; the last good version plays on");
            return;
        }
        Show(null);
        bool shopChanged = templates.Exists(t => t.StartsWith(Zem.Factory.Shops.Folder, StringComparison.Ordinal) || t.StartsWith("Goods/", StringComparison.Ordinal));
        if (shopChanged && shop.IsLive())
        {
            shopWaiting = string.Join(", ", templates);
            // A popup may hold the shop's objects (the upgrade rooms' panels): the shop is rebuilt once it has closed.
            if (GameManager.CurrentPopup.IsLive()) Log.Info($"[LiveReload] {shopWaiting} changed: the shop is rebuilt when the popup closes");
        }
        ReopenPopup(templates);
        RebuildShopWhenFree();
    }

    private string? shopWaiting;

    private void RebuildShopWhenFree()
    {
        if (shopWaiting == null || GameManager.CurrentPopup.IsLive()) return;
        string what = shopWaiting;
        shopWaiting = null;
        var shop = Playground.CurrentShop;
        if (shop.IsLive() && Playground.Instance.LoadShop(shop!.ShopId, false))
        {
            ShopReloads++;
            Log.Info($"[LiveReload] {what} changed: the shop was rebuilt");
        }
    }

    /// <summary>How many times an open popup was opened again from its changed template.</summary>
    public int PopupReopens { get; private set; }

    // The popup on top is opened again from its new template when that changed (screens are "States/" + their class).
    private void ReopenPopup(List<string> templates)
    {
        var popup = GameManager.CurrentPopup;
        if (!popup.IsLive()) return;
        var type = popup!.GetType();
        if (!templates.Contains(GameManager.StatesPath + type.Name)) return;
        GameManager.ClosePopup(popup);
        var open = typeof(GameManager).GetMethod(nameof(GameManager.OpenPopup), Type.EmptyTypes)!.MakeGenericMethod(type);
        if (open.Invoke(null, null) != null)
        {
            PopupReopens++;
            Log.Info($"[LiveReload] {type.Name} opened again");
        }
    }

    /// <summary>How many times a language file was read again.</summary>
    public int TextReloads { get; private set; }

    // A language file read again: its keys replace the ones it gave, and every text on screen shows them. One that no
    // longer reads as an object of text arrays is told, and the table stays as it was.
    private void ReloadTexts(string file)
    {
        string text;
        try { text = File.ReadAllText(Path.Combine(Resources.Root, file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Show($"{file}: cannot be read: {e.Message}"); return; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Show($"{file}: must hold one object of text arrays"); return; }
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind != JsonValueKind.Array || member.Value.EnumerateArray().Any(t => t.ValueKind != JsonValueKind.String))
                {
                    Show($"{file}: '{member.Name}' is not an array of texts");
                    return;
                }
        }
        catch (JsonException e) { Show($"{file}: malformed JSON: {e.Message}"); return; }
        LocalKit.LoadFromJson(text);
        LocalText.LanguageChanged();
        Show(null);
        TextReloads++;
        Log.Info($"[LiveReload] {file} changed: the texts were read again");
    }

    private static string? ShopPath(Shop shop)
    {
        int product = shop.Record?.productId ?? -1;
        foreach (var file in ResourceFiles.FindAll(Zem.Factory.Shops.Folder, false, f => f.Id == product)) return file.path;
        return null;
    }

    // The program reads its own copy of the resources: the designer's file is copied over it first.
    private void CopyIn(string file)
    {
        string from = Path.Combine(sourceRoot!, file), to = Path.Combine(Resources.Root, file);
        try
        {
            if (!File.Exists(from)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Usually the editor still holds the file: the next write brings it again.
            Log.Warning($"[LiveReload] {file} cannot be copied yet: {e.Message}");
        }
    }

    private void Show(string? problem)
    {
        if (problem == null) { banner.SetActive(false); return; }
        message.Value = "Not reloaded: " + problem;
        banner.SetActive(true);
    }
}
