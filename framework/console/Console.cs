using System.Globalization;
using System.Numerics;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The developer console: an overlay that shows every log line of the game (from any thread), the
/// build, the device and its memory and frame rate, and runs the commands declared with
/// <see cref="ConsoleAttribute"/>. It exists only while it is <see cref="Enabled"/>; its lines, queue
/// and commands belong to the world and survive switching it off and on.
/// </summary>
public sealed class Console : Base
{
    public const string ResourcePath = "Kolvex/Console";
    /// <summary>Above the game's screens, below an advert.</summary>
    public const int SortingOrder = 20000;
    public const float InfoRefreshSeconds = 0.5f;

    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    // editor
    public Button? clearButton;
    public Button? savelogButton;
    public Button? closeButton;
    public Text? infoLabel;
    public Text? systemInfo;
    public Text? fpsLabel;
    public ScrollRect? scrollbox;
    public InputField? userInput;
    public Button? runButton;

    private Text? textVisual;
    private float infoTimer;
    private Action<LogMessage>? capture;

    private static ConsoleState State => ConsoleState.Current;

    /// <summary>Whether a console exists; switching it on makes one from its resource, off destroys it at once.</summary>
    public new static bool Enabled
    {
        get => State.instance.IsLive();
        set
        {
            var state = State;
            bool exists = state.instance.IsLive();
            if (value && !exists) Create();
            else if (!value && exists) World.Current.DestroyImmediate(state.instance!.SceneObject);
        }
    }

    /// <summary>The live console, if any.</summary>
    public static Console? Instance => State.instance.IsLive() ? State.instance : null;

    /// <summary>Rewrites the information text before it is shown.</summary>
    public static Func<string, string>? OnDisplayInfo
    {
        get => State.OnDisplayInfo;
        set => State.OnDisplayInfo = value;
    }

    /// <summary>The shown lines, oldest first.</summary>
    public static IReadOnlyList<LogText> Lines => State.textList;

    /// <summary>The registered commands.</summary>
    public static IReadOnlyList<MethodObject> Commands => State.methods;

    /// <summary>Longest text of one line; longer texts are split.</summary>
    public static int MaxTextLength => State.maxTextLength;

    /// <summary>Queues a coloured line (any thread; a thread without a world hands it to the consoles that take such lines).</summary>
    public static void AddLog(string text, Color color)
    {
        if (World.HasCurrent) State.threadedList.Add(text, color);
        else ConsoleLogQueue.FromThreadWithoutWorld(text, color);
    }

    /// <summary>Runs a typed command line.</summary>
    public static void RunCommand(string line) => ConsoleCommands.Run(State.methods, line);

    private static Console? Create()
    {
        var template = Resources.Load<SceneObject>(ResourcePath);
        if (template == null)
        {
            Log.Error("Console: the resource '" + ResourcePath + "' is missing");
            return null;
        }
        var copy = Instantiate(template);
        copy.Name = template.Name;
        var console = copy.GetComponent<Console>();
        if (console == null)
        {
            Log.Error("Console: the resource '" + ResourcePath + "' has no Console on its root");
            World.Current.DestroyImmediate(copy);
        }
        return console;
    }

    // ---- start-up ----------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        var state = State;
        state.instance = this;
        DontDestroyOnLoad(SceneObject);
        if (DeviceFigures.SystemMemoryMB < 1000) state.maxTextLength = ConsoleState.LowMemoryMaxTextLength;
        _ = EventSystem.Current;

        AddLog("Start Version " + Application.Version + " on " + SafeDeviceId(false) + " based on " + SafeDeviceId(true)
            + " at " + DateTime.Now.ToString(CultureInfo.InvariantCulture), Green);
        var queue = state.threadedList;
        capture = queue.HandleLog;
        queue.Owner = World.Current;
        queue.Capturing = true;
        Log.MessageReceived += capture;
        ConsoleLogQueue.LineWithoutWorld += queue.AddWhileCapturing;

        var content = scrollbox?.Content;
        if (content != null && content.ChildCount > 0)
        {
            textVisual = content.GetChild(0).SceneObject.GetComponent<Text>();
            if (textVisual != null)
            {
                textVisual.Value = "";
                textVisual.SceneObject.SetActive(false);
            }
        }

        savelogButton?.OnClick.AddListener(SaveLog);
        clearButton?.OnClick.AddListener(ClearLines);
        closeButton?.OnClick.AddListener(static () => Enabled = false);

        Log.Info("Searching in all assemblies for console commands:");
        state.methods.Clear();
        state.methods.AddRange(ConsoleCommands.Discover());

        userInput?.OnEndEdit.AddListener(_ => RunInput());
        runButton?.OnClick.AddListener(RunInput);
        RefreshInfo();
    }

    private static string SafeDeviceId(bool baseId)
    {
        try { return baseId ? Core.BaseDeviceId : Core.DeviceId; }
        catch (Exception e) when (e is InvalidOperationException or ResourceException) { return "unknown"; }
    }

    private void RunInput()
    {
        if (userInput == null) return;
        string line = userInput.Text;
        if (line.Length == 0) return;
        userInput.Text = "";
        RunCommand(line);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        infoTimer = 0;
        RefreshInfo();
    }

    protected override void OnDestroy()
    {
        var state = State;
        if (capture != null)
        {
            Log.MessageReceived -= capture;
            ConsoleLogQueue.LineWithoutWorld -= state.threadedList.AddWhileCapturing;
            state.threadedList.Capturing = false;
        }
        if (ReferenceEquals(state.instance, this)) state.instance = null;
        // The lines stay; their pictures went with this object.
        foreach (var line in state.textList) line.visual = null;
        base.OnDestroy();
    }

    // ---- every frame -------------------------------------------------------------------------

    protected override void Update()
    {
        var state = State;
        UpdateFrameRate(state, Time.UnscaledDeltaTime);

        infoTimer += Time.UnscaledDeltaTime;
        if (infoTimer >= InfoRefreshSeconds)
        {
            infoTimer = 0;
            RefreshInfo();
        }

        state.threadCounter++;
        if (state.threadCounter % 3 != 0) return;
        if (state.threadedList.TryTake(out string text, out Color color))
        {
            var content = scrollbox?.Content;
            float oldHeight = content?.SizeDelta.Y ?? 0;
            float offset = content?.AnchoredPosition.Y ?? 0;
            AddToLog(text, color);
            float height = Relayout(state);
            if (content != null)
            {
                content.SizeDelta = new Vector2(content.SizeDelta.X, height);
                float view = ViewportHeight;
                if (view >= oldHeight - offset - 10) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, MathF.Max(0, height - view));
            }
        }
        UpdateVisuals(state);
    }

    /// <summary>Frames over real time, shown every half second: green from 30, yellow from 10, else red.</summary>
    private void UpdateFrameRate(ConsoleState state, float delta)
    {
        state.fpsFrameCounter++;
        state.fpsTimeCounter += delta;
        if (state.fpsTimeCounter <= 0.5f) return;
        float value = FramesPerSecond(state.fpsFrameCounter, state.fpsTimeCounter);
        if (fpsLabel != null)
        {
            fpsLabel.Value = "FPS:\n" + value.ToString("0.0", CultureInfo.InvariantCulture);
            fpsLabel.Color = FrameRateColor(value);
        }
        state.fpsFrameCounter = 0;
        state.fpsTimeCounter = 0;
    }

    public static float FramesPerSecond(int frames, float seconds) => seconds > 0 ? frames / seconds : 0f;

    public static Color FrameRateColor(float fps) => fps >= 30 ? Green : fps >= 10 ? ConsoleLogQueue.WarningColor : ConsoleLogQueue.ErrorColor;

    private float ViewportHeight
    {
        get
        {
            if (scrollbox == null) return 0;
            var view = scrollbox.Viewport ?? scrollbox.Transform as RectTransform;
            return view?.Rect.Height ?? 0;
        }
    }

    /// <summary>Each line's top from the heights of the lines before it; returns the total.</summary>
    private static float Relayout(ConsoleState state)
    {
        float y = 0;
        foreach (var line in state.textList)
        {
            line.top = -y;
            y += line.height;
        }
        return y;
    }

    /// <summary>Only lines in view keep a text element; the others lose theirs.</summary>
    private void UpdateVisuals(ConsoleState state)
    {
        if (textVisual == null || scrollbox?.Content == null) return;
        float offset = scrollbox.Content.AnchoredPosition.Y;
        float view = ViewportHeight;
        var parent = textVisual.Transform.Parent;
        foreach (var line in state.textList)
        {
            float y = line.top + offset;
            bool inView = y - line.height <= 0 && y >= -view;
            if (inView && line.visual == null)
            {
                var copy = Instantiate(textVisual.SceneObject, parent);
                copy.SetActive(true);
                var rt = (RectTransform)copy.Transform;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, line.top);
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, line.height);
                var t = copy.GetComponent<Text>()!;
                t.Color = line.color;
                t.Value = line.VisualText;
                line.visual = t;
            }
            else if (!inView && line.visual != null)
            {
                if (line.visual.IsLive()) World.Current.DestroyImmediate(line.visual.SceneObject);
                line.visual = null;
            }
        }
    }

    /// <summary>
    /// Adds a line: a text longer than the limit becomes several, in order; the same text as the last
    /// line only counts that line up.
    /// </summary>
    public void AddToLog(string text, Color color) => AddToLog(State, text, color, Measure);

    internal static void AddToLog(ConsoleState state, string text, Color color, Func<string, float> measure)
    {
        text ??= "";
        int max = Math.Max(1, state.maxTextLength);
        if (text.Length <= max)
        {
            AddOne(state, text, color, measure);
            return;
        }
        // The first piece takes what is left over, so every later piece is exactly the limit long.
        int first = text.Length % max;
        int at = 0;
        if (first > 0)
        {
            AddOne(state, text[..first], color, measure);
            at = first;
        }
        for (; at < text.Length; at += max) AddOne(state, text.Substring(at, max), color, measure);
    }

    private static void AddOne(ConsoleState state, string text, Color color, Func<string, float> measure)
    {
        var list = state.textList;
        if (list.Count > 0 && list[^1].text == text)
        {
            var last = list[^1];
            last.repeated++;
            if (last.visual.IsLive())
            {
                last.visual.Value = last.VisualText;
                last.height = last.visual.PreferredHeight;
            }
            return;
        }
        list.Add(new LogText { text = text, color = color, height = measure(text) });
    }

    private float Measure(string text)
    {
        if (textVisual == null) return 20f;
        textVisual.Value = text;
        float h = textVisual.PreferredHeight;
        textVisual.Value = "";
        return h;
    }

    private void ClearLines()
    {
        var state = State;
        foreach (var line in state.textList)
            if (line.visual.IsLive()) World.Current.DestroyImmediate(line.visual.SceneObject);
        state.textList.Clear();
        var content = scrollbox?.Content;
        if (content != null)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, 10);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
        }
    }

    // ---- information -------------------------------------------------------------------------

    private void RefreshInfo()
    {
        if (infoLabel != null)
        {
            string info = "Ver: " + Application.Version + "\nId: " + DisplayId(SafeDeviceId(false));
            var hook = State.OnDisplayInfo;
            if (hook != null)
            {
                try { info = hook(info); }
                catch (Exception e) { Log.Exception(e, this); }
            }
            infoLabel.Value = info;
        }
        if (systemInfo != null) systemInfo.Value = SystemInfoText();
    }

    /// <summary>The device id in groups of four.</summary>
    public static string DisplayId(string id)
    {
        var sb = new StringBuilder(id.Length + id.Length / 4);
        for (int i = 0; i < id.Length; i++)
        {
            if (i > 0 && i % 4 == 0) sb.Append(' ');
            sb.Append(id[i]);
        }
        return sb.ToString();
    }

    /// <summary>Graphics and system memory, the managed heap and its collections.</summary>
    public static string SystemInfoText()
    {
        long? gpu = DeviceFigures.GraphicsMemoryMB;
        long allocated = DeviceFigures.AllocatedBytes, reserved = DeviceFigures.ReservedBytes;
        var (g0, g1, g2) = DeviceFigures.Collections;
        return "GPU Memory: " + (gpu?.ToString(CultureInfo.InvariantCulture) ?? "n/a")
            + " - System Memory: " + DeviceFigures.SystemMemoryMB.ToString(CultureInfo.InvariantCulture)
            + "\nTotalAllocatedMemory: " + allocated / 1048576
            + "\nTotalReservedMemory: " + reserved / 1048576
            + "\nTotalUnusedReservedMemory:" + Math.Max(0, reserved - allocated) / 1048576
            + "\nCollections: " + g0 + " / " + g1 + " / " + g2;
    }

    // ---- the console's own commands ------------------------------------------------------------

    /// <summary>Writes every line to a file in the temporary cache directory, then shares the text.</summary>
    [Console("Save", "Log")]
    public static void SaveLog()
    {
        var sb = new StringBuilder();
        foreach (var line in State.textList) sb.Append(line.VisualText).Append('\n');
        string text = sb.ToString().Replace("\n", "\r\n");
        string path = Application.TemporaryCachePath + "/log" + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) + ".txt";
        try { PrivateFile.WriteAllText(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Console: the log could not be saved to " + path + ": " + e.Message);
            return;
        }
        Log.Info("Saved to " + path);
        ShareText(Application.ProductName + " " + Application.Version, text);
    }

    /// <summary>
    /// Deletes the key-value preferences. The engine keeps no download cache of its own (requests are
    /// sent uncached and nothing of them is kept on disk), so there is nothing else to empty.
    /// </summary>
    [Console("Clear", "Cache")]
    public static void ClearCache()
    {
        Prefs.DeleteAll();
        Log.Info("Cache Cleared");
    }

    [Console("Clear", "Data")]
    public static void ClearData()
    {
        ClearCache();
        PrefsEx.ClearData();
        Log.Info("Data Cleared");
    }

    [Console("Path", "Data")]
    public static void PathData() => Log.Info(Application.PersistentDataPath);

    [Console("Path", "Cache")]
    public static void PathCache() => Log.Info(Application.TemporaryCachePath);

    /// <summary>Hands a text to the platform's share sheet; a failure is swallowed.</summary>
    public static void ShareText(string title, string message)
    {
        var share = HostSeams.Current.ShareText;
        if (share == null)
        {
            Log.Info("Console: this run has no share sheet; nothing was shared");
            return;
        }
        try { share(title, message); }
        catch (Exception) { /* sharing is best effort */ }
    }
}
