namespace Kolvex.Engine;

/// <summary>
/// Everything the host (the desktop layer, or a test) fills in for the engine and the layers above it,
/// in one listing. The engine never asks where a value came from; a headless run keeps the defaults:
/// approximate text measuring, silent audio, a fixed screen, no device input, no vibrator, no URL opener,
/// clipboard, screen capture, window focus or notifications.
/// </summary>
/// <remarks>
/// The host builds one record and calls <see cref="Install"/> before it makes the world, then
/// <see cref="BeginFrame"/> before each world step, so a frame reads: poll input → world step → draw.
/// </remarks>
public sealed record HostSeams
{
    private static HostSeams current = new();

    /// <summary>The seams in force (the defaults until a host installs its own).</summary>
    public static HostSeams Current
    {
        get => current;
        set => current = value ?? new HostSeams();
    }

    /// <summary>Measures text for layout with the fonts the host draws with.</summary>
    public ITextMeasurer TextMeasurer { get; init; } = Engine.TextMeasurer.Approximate.Instance;

    /// <summary>Makes the audio backend of each new world (a device, or silence with the same timing).</summary>
    public Func<IAudioBackend> AudioBackend { get; init; } = static () => new SilentAudioBackend();

    /// <summary>The drawable size in pixels, read once a frame; none keeps <see cref="Screen"/> as it is set.</summary>
    public Func<(int Width, int Height)>? ScreenSize { get; init; }

    /// <summary>Pushes the device events since the last frame into <see cref="InputFeed"/>; none on a headless run.</summary>
    public Action? PollInput { get; init; }

    /// <summary>Draws a frame in the world's drawing phase; none draws nothing.</summary>
    public Action? Draw { get; init; }

    /// <summary>The device's vibrator (on a desktop: a short camera shake, and a gamepad's rumble).</summary>
    public IVibrator? Vibrator { get; init; }

    /// <summary>Graphics memory in MB as the driver reports it; none (or a null answer) when it reports nothing.</summary>
    public Func<long?>? GraphicsMemoryMB { get; init; }

    /// <summary>Writes the frame drawn so far to a PNG (path, size factor); none without a window.</summary>
    public Func<string, int, bool>? CaptureScreen { get; init; }

    /// <summary>Puts a text on the system clipboard; none without a window.</summary>
    public Action<string>? Clipboard { get; init; }

    /// <summary>The device's share sheet for a text (title, message); none shares nothing.</summary>
    public Action<string?, string>? ShareText { get; init; }

    /// <summary>Opens a decoder for one video file; none when no decoder is installed.</summary>
    public Func<IVideoDecoder?>? VideoDecoder { get; init; }

    /// <summary>Opens web addresses and folders with the desktop's opener; none opens nothing.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Brings the program's window to the front; none without a window.</summary>
    public Action? FocusWindow { get; init; }

    /// <summary>Makes the local notifications of a world (its schedule lives in that world's data directory).</summary>
    public Func<World, INotificationCenter>? Notifications { get; init; }

    /// <summary>Makes these the seams of the process; the screen size reaches each world when it is attached.</summary>
    public void Install() => Current = this;

    /// <summary>Binds the world's drawing phase to <see cref="Draw"/> and gives it the screen size at once, so a scene built before the first frame sees it.</summary>
    public void Attach(World world)
    {
        world.Draw = Draw;
        world.MakeCurrent();
        ApplyScreenSize();
    }

    /// <summary>The host's part of a frame, before the world steps: the screen size (canvases rescale from it), then the input.</summary>
    public void BeginFrame()
    {
        ApplyScreenSize();
        PollInput?.Invoke();
    }

    private void ApplyScreenSize()
    {
        if (ScreenSize == null) return;
        var (w, h) = ScreenSize();
        Screen.SetSize(w, h);
    }
}
