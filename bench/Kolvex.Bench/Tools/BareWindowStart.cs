using System.Diagnostics;
using RL = Raylib_cs;

namespace Kolvex.Bench.Tools;

/// <summary>
/// The floor of the start-up figure: a bare Raylib window of the game's size shows one cleared frame and says
/// when, the way the program does with --startup-time. The startup benchmark launches it with --bare.
/// </summary>
public sealed class BareWindowStart : IBenchmark
{
    public string Name => "startup-bare";
    public string Description => "a bare Raylib window's first frame after the process started (the floor of 'startup')";

    public void Run(string[] args)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(540, 960, "bare");
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Gray);
        RL.Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        System.Console.WriteLine($"first frame: {ms:F0} ms after the process started");
        RL.Raylib.CloseWindow();
    }
}
