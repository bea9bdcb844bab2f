/*
 * Runs the save tests in sequence on one temporary folder and turns their figures into an exit
 * code. Each run returns a Figure with the cases tried and lost, which is printed at once and
 * again in the closing list. Runs that cannot work on this machine are skipped with a reason and
 * add no figure, or fewer cases. The exit code is 0 when nothing was lost, 1 when something was,
 * and 2 for an unknown option.
 */
using SaveTorture.Faults;

// Puts the game's saves through kills, damaged files and failing writes, and prints what each lost.
// The short form of the same runs is part of the test suite; this is the long one:
//   dotnet run --project tools/SaveTorture -- --kills 500 [--lanes 8] [--every 1] [--steps 40] [--seed 1]
int kills = 500, lanes = 8, every = 1, seed = 1, steps = 40;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then goes to the next option: "--kills 20
    // --seed 3" is read at i = 0 and i = 2. When the value is missing i stays put, and the
    // exception names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--kills": kills = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--lanes": lanes = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--every": every = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--steps": steps = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: SaveTorture [--kills N] [--lanes N] [--every N] [--steps N] [--seed N]");
            return 2;
    }
}

// The process id keeps the folders of runs going on at the same time apart.
string root = Path.Combine(Path.GetTempPath(), "kolvex-save-torture-" + Environment.ProcessId);
Directory.CreateDirectory(root);
var figures = new List<Figure>();
// Print is handed to runs that work in several lanes, so the lock keeps their calls from
// overlapping.
void Print(string line) { lock (figures) Console.WriteLine(line); }
var watch = System.Diagnostics.Stopwatch.StartNew();

Print($"one-byte damage, every {every}. position of a small profile...");
figures.Add(ProfileDamage.OneByte(root, every, Print));
Print(figures[^1].ToString());
Print($"one-byte damage, every {every}. position of the profile's integrity mark...");
figures.Add(ProfileDamage.MarkBytes(root, every, Print));
Print(figures[^1].ToString());
Print("damaged and truncated files...");
figures.Add(ProfileDamage.Files(root, Print));
Print(figures[^1].ToString());
Print("failing writes...");
string? noMount = WriteErrors.CannotMount(root);
if (noMount != null) Print("  the full-disk and read-only cases are skipped: " + noMount);
// With no mount to be had, this still runs the case that needs only a folder.
figures.Add(WriteErrors.Run(root, noMount == null, Print));
Print(figures[^1].ToString());
Print("failing fsync...");
if (SyncErrors.CannotInject() is { } noStrace) Print("  skipped: " + noStrace);
else
{
    figures.Add(SyncErrors.Run(Session.AppDll, root, Print));
    Print(figures[^1].ToString());
}
Print("two copies on one data folder...");
// Six rounds give three ends by kill (0, 2, 4) and three by terminate signal (1, 3, 5).
figures.Add(TwoCopies.Run(Session.AppDll, root, 6, Print));
Print(figures[^1].ToString());
Print("outside input...");
figures.Add(OutsideInput.Run(Session.AppDll, root, Print));
Print(figures[^1].ToString());
Print("kills at every write step...");
// A null result adds no figure and so does not touch the totals.
if (KillRuns.AtWriteSteps(Session.AppDll, root, steps, lanes, Print) is { } stepFigure)
{
    figures.Add(stepFigure);
    Print(stepFigure.ToString());
}
Print($"{kills} kills of the running program...");
figures.Add(KillRuns.Run(Session.AppDll, root, kills, lanes, seed, 0.3, 4.5, Print));
Print(figures[^1].ToString());

Print("");
foreach (var f in figures) Print(f.ToString());
int lost = figures.Sum(f => f.Lost);
Print($"lost: {lost} in {figures.Sum(f => f.Tried)} cases, {watch.Elapsed.TotalSeconds:F0} s");
// An IOException while clearing up is ignored, so it cannot replace the exit code that reports the
// losses.
try { Directory.Delete(root, true); } catch (IOException) { }
return lost == 0 ? 0 : 1;
