using Kolvex.Sdk;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>The one place the desktop fills the engine's <see cref="HostSeams"/>.</summary>
internal static class DesktopSeams
{
    /// <summary>
    /// A window's seams: text measured with the drawn font, the window's size, mouse and keyboard from
    /// <paramref name="input"/> (none: no device input), sound through <paramref name="audio"/> (none:
    /// silence), the frame drawn by <paramref name="draw"/>. A desktop has no vibrator.
    /// </summary>
    public static HostSeams Window(FrameRenderer renderer, RaylibInput? input, IAudioBackend? audio, Action? draw,
        Func<string, int, bool>? captureScreen = null) => new()
    {
        TextMeasurer = new FontMeasurer(renderer.Text),
        AudioBackend = audio != null ? () => audio : static () => new SilentAudioBackend(),
        ScreenSize = static () => (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight()),
        PollInput = input != null ? () => input.Poll(Screen.Height) : null,
        Draw = draw,
        Vibrator = null,
        GraphicsMemoryMB = GraphicsMemory.ReadMB,
        CaptureScreen = captureScreen,
        Clipboard = static text => RL.Raylib.SetClipboardText(text),
        ShareText = static (title, text) => Sharing.ShareText(title, text),
        VideoDecoder = FfmpegVideoDecoder.CreateIfInstalled,
    };

    /// <summary>
    /// A run without a window keeps the engine's defaults (approximate text, silence, no input, no
    /// drawing) and decodes videos all the same.
    /// </summary>
    public static HostSeams Headless() => new()
    {
        VideoDecoder = FfmpegVideoDecoder.CreateIfInstalled,
        ShareText = static (title, text) => Sharing.ShareText(title, text),
    };
}
