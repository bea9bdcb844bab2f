using Kolvex.Engine;
using Kolvex.Sdk;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>The one place the desktop fills the engine's <see cref="HostSeams"/>.</summary>
internal static class DesktopSeams
{
    /// <summary>
    /// A window's seams: text measured with the drawn font, the window's size in the game's pixels (<paramref name="screenSize"/>), mouse and keyboard from
    /// <paramref name="input"/> (none: no device input), sound through <paramref name="audio"/> (none:
    /// silence), the frame drawn by <paramref name="draw"/>; the vibrator shakes the drawn view and rumbles a
    /// gamepad, links open the system's way (<c>xdg-open</c>, or the shell's default handler), the clipboard is the window's, screenshots come from
    /// <paramref name="captureScreen"/>, and notifications go to the session's D-Bus service.
    /// </summary>
    public static HostSeams Window(FrameRenderer renderer, RaylibInput? input, IAudioBackend? audio, Action? draw,
        Func<string, int, bool>? captureScreen = null, ShakeVibrator? vibrator = null, Func<(int, int)>? screenSize = null) => new()
    {
        TextMeasurer = new FontMeasurer(renderer.Text),
        AudioBackend = audio != null ? () => audio : static () => new SilentAudioBackend(),
        ScreenSize = screenSize ?? (static () => (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight())),
        PollInput = input != null ? () => input.Poll(Screen.Width, Screen.Height) : null,
        Draw = draw,
        Vibrator = vibrator ?? new ShakeVibrator(rumble: false),
        GraphicsMemoryMB = GraphicsMemory.ReadMB,
        CaptureScreen = captureScreen,
        Clipboard = static text => RL.Raylib.SetClipboardText(text),
        ShareText = static (title, text) => Sharing.ShareText(title, text),
        VideoDecoder = FfmpegVideoDecoder.CreateIfInstalled,
        UrlOpener = SystemOpener.ForThisSystem(),
        FocusWindow = static () => RL.Raylib.SetWindowFocused(),
        Notifications = NotificationSchedule.ForWorld,
    };

    /// <summary>
    /// A run without a window keeps the engine's defaults (approximate text, silence, no input, no
    /// drawing), decodes videos all the same, and keeps its reminders (it quits like any other run).
    /// </summary>
    public static HostSeams Headless() => new()
    {
        VideoDecoder = FfmpegVideoDecoder.CreateIfInstalled,
        ShareText = static (title, text) => Sharing.ShareText(title, text),
        Notifications = NotificationSchedule.ForWorld,
    };
}
