using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// One hidden Raylib window on a private Xvfb display for the tests that need an OpenGL context
/// (font atlases). Raylib keeps one window per process, so the tests share it.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    private readonly VirtualDisplay display;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public HiddenWindow()
    {
        display = VirtualDisplay.Start(320, 240);
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", display.Display, 1);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        RL.Raylib.InitWindow(64, 64, "tests");
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("the hidden test window did not open");
    }

    public void Dispose()
    {
        RL.Raylib.CloseWindow();
        display.Dispose();
    }
}
