using System.Diagnostics;
using RL = Raylib_cs;

// A bare window of the game's size shows one cleared frame and says when, the way the program does with
// --startup-time. Other arguments (the data folder the benchmark passes to every run) are ignored.
RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
RL.Raylib.InitWindow(540, 960, "bare");
RL.Raylib.BeginDrawing();
RL.Raylib.ClearBackground(RL.Color.Gray);
RL.Raylib.EndDrawing();
double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine($"first frame: {ms:F0} ms after the process started");
RL.Raylib.CloseWindow();
