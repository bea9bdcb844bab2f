/*
 * Turns the paths on the command line into players, then writes the report's pictures and
 * summary.md to the output folder and echoes the summary. Problems found while reading go to
 * standard error and do not stop the run. The exit code is 0 for success or help, 1 when no events
 * were found and 2 for a usage error.
 */
using AnalyticsReport;

// Reads analytics files (a player's data folder, or many bot sessions' folders) and draws what a designer asks of them.
//   dotnet run --project tools/Analytics -- PATH... [--out DIR]
const string Usage = "usage: Analytics PATH... [--out DIR=docs/analytics]\n"
    + "  PATH  a data folder (its analytics.jsonl and the set-aside analytics.N.jsonl) or one .jsonl file; each is one player";

var paths = new List<string>();
string output = Path.Combine("docs", "analytics");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help") { Console.WriteLine(Usage); return 0; }
    if (args[i] == "--out" && i + 1 < args.Length) { output = args[++i]; continue; }
    if (args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"unknown option {args[i]}\n{Usage}"); return 2; }
    paths.Add(args[i]);
}
if (paths.Count == 0) { Console.Error.WriteLine(Usage); return 2; }

var problems = new List<string>();
var players = new List<Player>();
foreach (var path in paths)
{
    var events = EventLog.Read(path, problems);
    // A player without events would have no sessions, and Report reads Sessions[0] of each player.
    if (events.Count == 0) continue;
    string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
    players.Add(new Player(name, EventLog.Sessions(name, events)));
}
foreach (var p in problems.Take(20)) Console.Error.WriteLine(p);
if (problems.Count > 20) Console.Error.WriteLine($"... and {problems.Count - 20} more lines that were not analytics lines");
if (players.Count == 0) { Console.Error.WriteLine("no events in any of the files"); return 1; }

Directory.CreateDirectory(output);
var report = new Report(players);
// Draw is lazy: this loop is what makes the pictures, one per turn.
foreach (var file in report.Draw(output)) Console.WriteLine("wrote " + file);
string summary = report.Summary();
File.WriteAllText(Path.Combine(output, "summary.md"), summary);
Console.WriteLine("wrote " + Path.Combine(output, "summary.md"));
Console.WriteLine();
Console.Write(summary);
return 0;
