using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// What the window shows about crashes. It draws with Raylib's built-in font and plain shapes only,
/// since the game's own drawing may be what failed.
/// </summary>
internal static class CrashScreen
{
    private const int FontSize = 20, Margin = 24, LineGap = 6;
    private static readonly RL.Color Back = new(43, 33, 64, 255), Ink = new(255, 255, 255, 255), Accent = new(255, 209, 102, 255);

    /// <summary>How long the message stays when nobody answers it; it counts down on screen.</summary>
    public const int Seconds = 30;

    /// <summary>
    /// Shows where the report is until the player presses a key, clicks or closes the window, or for
    /// <see cref="Seconds"/> with the time left on screen (the terminal and the next start say it again); with
    /// <c>--frames</c> for as many frames, then a screenshot if one was asked for.
    /// </summary>
    public static void Show(string? report, DesktopOptions options)
    {
        if (!RL.Raylib.IsWindowReady()) return;
        var lines = new List<string> { "Kolvex Kitchen stopped because of an error.", "" };
        if (report != null)
        {
            lines.Add("A report was saved to:");
            lines.Add(report);
            lines.Add("");
            lines.Add("Your progress was saved if it still could be.");
        }
        else lines.Add("No report could be written.");
        lines.Add("Nothing was sent anywhere.");
        lines.Add("");
        lines.Add("Press any key or click to close.");
        int countdown = lines.Count;
        lines.Add("");
        var limit = TimeSpan.FromSeconds(Seconds);
        var shown = System.Diagnostics.Stopwatch.StartNew();
        RL.Raylib.SetTargetFPS(30);
        for (int frame = 1; shown.Elapsed < limit && !RL.Raylib.WindowShouldClose(); frame++)
        {
            bool last = options.Frames > 0 && frame >= options.Frames;
            lines[countdown] = $"It closes by itself in {Math.Max(1, (int)Math.Ceiling((limit - shown.Elapsed).TotalSeconds))} s.";
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(Back);
            int w = RL.Raylib.GetScreenWidth();
            int y = Margin;
            foreach (var (line, i) in lines.Select((l, i) => (l, i)))
                foreach (var piece in Wrap(line, w - 2 * Margin))
                {
                    RL.Raylib.DrawText(piece, Margin, y, FontSize, i == 0 ? Accent : Ink);
                    y += FontSize + LineGap;
                }
            if (last && options.ScreenshotPath != null) Screenshot.Capture(options.ScreenshotPath);
            RL.Raylib.EndDrawing();
            if (last || RL.Raylib.GetKeyPressed() != 0 || RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left)) break;
        }
    }

    /// <summary>A strip over the top of the game saying the last run crashed and where its report is.</summary>
    public static void DrawNotice(string report, int w)
    {
        var lines = new List<string> { "The last run stopped with an error. Its report is:" };
        lines.AddRange(Wrap(report, w - 2 * 12));
        int h = 12 * 2 + lines.Count * (16 + 4);
        RL.Raylib.DrawRectangle(0, 0, w, h, new RL.Color(0, 0, 0, 200));
        for (int i = 0; i < lines.Count; i++) RL.Raylib.DrawText(lines[i], 12, 12 + i * 20, 16, i == 0 ? Accent : Ink);
    }

    /// <summary>Breaks a line at spaces or path separators so it fits <paramref name="width"/> pixels.</summary>
    private static IEnumerable<string> Wrap(string line, int width)
    {
        if (line.Length == 0) { yield return ""; yield break; }
        int start = 0;
        while (start < line.Length)
        {
            int end = line.Length;
            while (end > start + 1 && RL.Raylib.MeasureText(line[start..end], FontSize) > width)
            {
                int cut = line.LastIndexOfAny([' ', '/', '\\'], end - 2, end - start - 1);
                end = cut > start ? cut + 1 : end - 1;
            }
            yield return line[start..end].TrimEnd();
            start = end;
        }
    }
}
