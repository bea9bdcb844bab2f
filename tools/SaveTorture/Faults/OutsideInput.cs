/*
 * Starts the built program as a child process with one bad input at a time and judges it by exit
 * code and printed text. Run tries the command-line cases on the given build, then the resource
 * cases on a copy under root, and sums them up in a Figure. Start and StartRaw both launch through
 * sh and return an Outcome, which the local Check counts and, on failure, prints. The resource
 * cases share that one copy, so each has to restore its file before the next begins.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace SaveTorture.Faults;

/// <summary>
/// The real program given bad outside input: blank or undecodable data directories must end with the usage
/// error (exit code 2), broken core or gameplay assets must stop start-up naming the file and field (exit code 1),
/// and a language file that does not load must be skipped with one warning naming it.
/// </summary>
public static class OutsideInput
{
    private sealed record Outcome(int Exit, string Output);

    /// <summary>
    /// The exit code -1 stands for a timeout and matches no case's expected code, so a timed-out
    /// run counts as failed.
    /// </summary>
    private static Outcome Start(string dll, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        // Through the shell, so a path can carry bytes that are not UTF-8.
        psi.ArgumentList.Add("exec dotnet \"$0\" --headless --frames 30 \"$@\"");
        // After its script, sh -c takes the next argument as $0, so the dll must come first; the
        // rest become "$@".
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (dataDir.Length > 0) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir); }
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read, since a child blocks once a
        // pipe nobody reads is full.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90))) { p.Kill(true); return new Outcome(-1, "timed out"); }
        return new Outcome(p.ExitCode, output + err.Result);
    }

    public static Figure Run(string appDll, string root, Action<string> print)
    {
        int tried = 0, failed = 0;
        void Check(string what, bool ok, Outcome r)
        {
            tried++;
            if (ok) return;
            failed++;
            string tail = r.Output.Length > 400 ? r.Output[^400..] : r.Output;
            print($"  {what}: FAILED (exit {r.Exit}): {tail.Trim()}");
        }

        string data = Session.NewDir(root, "input-data");
        foreach (var (what, args) in new (string, string[])[]
        {
            ("--data-dir ''", ["--data-dir", ""]),
            ("--data-dir of blanks", ["--data-dir", "   "]),
        })
        {
            // The empty dataDir keeps Start from adding a second --data-dir after the blank one
            // under test.
            var r = Start(appDll, "", args);
            Check(what, r.Exit == 2 && r.Output.Contains("usage:") && !r.Output.Contains("Unhandled exception"), r);
        }
        {
            // printf turns the octal escapes into the bytes 0xFF and 0xFE, which never occur in
            // UTF-8.
            var psiRun = StartRaw(appDll, Path.Combine(root, "bad") + "\\377\\376");
            Check("--data-dir not in UTF-8", psiRun.Exit == 2 && psiRun.Output.Contains("not valid text"), psiRun);
        }

        // A copy of the program whose resources the cases break one at a time.
        string appDir = Path.GetDirectoryName(appDll)!;
        string copy = Path.Combine(root, "app-copy");
        Session.CopyDir(appDir, copy);
        string dll = Path.Combine(copy, Path.GetFileName(appDll));
        string configs = Path.Combine(copy, "resources", "Configs");
        // Both texts are read before the first case, so the loop can restore them.
        string core = File.ReadAllText(Path.Combine(configs, "Core.json")), config = File.ReadAllText(Path.Combine(configs, "Config.json"));
        // The parser rejects comments by default, so they are skipped here.
        var gameplayDoc = JsonNode.Parse(config, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Changes a clone, so one case's edit does not carry over into the next.
        string Without(Action<JsonNode> change) { var n = gameplayDoc.DeepClone(); change(n); return n.ToJsonString(); }

        // A null content deletes the file; named is the text the output must contain.
        var cases = new (string what, string file, string? content, string named)[]
        {
            ("no Core asset", "Core.json", null, "Configs/Core"),
            ("a broken Core asset", "Core.json", "{ \"version\": 1, ", "Configs/Core.json"),
            ("a Core asset without its key", "Core.json", "{ \"version\": 1 }", "securityOptions.cryptokey"),
            ("stores: []", "Config.json", Without(n => n["staticModel"]!["gameplay"]!["stores"] = new JsonArray()), "staticModel.gameplay.stores"),
            ("no gameplay", "Config.json", Without(n => n["staticModel"]!.AsObject().Remove("gameplay")), "staticModel.gameplay"),
            ("no staticModel", "Config.json", Without(n => n.AsObject().Remove("staticModel")), "Configs/Config.json: staticModel"),
        };
        foreach (var (what, file, content, named) in cases)
        {
            string path = Path.Combine(configs, file);
            if (content == null) File.Delete(path); else File.WriteAllText(path, content);
            var r = Start(dll, Session.NewDir(root, "input-res"));
            Check(what, r.Exit == 1 && r.Output.Contains(named), r);
            // Both files are written back whichever was broken, which also recreates a deleted
            // Core.json.
            File.WriteAllText(Path.Combine(configs, "Core.json"), core);
            File.WriteAllText(Path.Combine(configs, "Config.json"), config);
        }

        // Takes whichever file is listed first; with no JSON file there, First throws.
        var language = Directory.GetFiles(Path.Combine(copy, "resources", "LocalKit"), "*.json", SearchOption.AllDirectories).First();
        string kept = File.ReadAllText(language);
        File.WriteAllText(language, "{ \"broken\": [");
        {
            var r = Start(dll, Session.NewDir(root, "input-lang"));
            string name = Path.GetFileNameWithoutExtension(language);
            // The count must be exactly 1, so a repeated warning fails the case as a missing one
            // does.
            int warnings = r.Output.Split('\n').Count(l => l.Contains("LocalKit: '") && l.Contains(name) && !l.Contains("LogEvent"));
            Check("a language file that does not load", r.Exit == 0 && warnings == 1, r);
        }
        File.WriteAllText(language, kept);
        // Failures fill the Lost column. A full run tries 10 cases: 3 data directories, 6 assets
        // and 1 language file.
        return new Figure("outside input", tried, failed, 0, "command line and resources");
    }

    // The path's last bytes are written as octal escapes for printf, so they reach the program as raw bytes.
    private static Outcome StartRaw(string dll, string pathWithOctal)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        // The path is printf's format string, which is what gets its escapes decoded.
        psi.ArgumentList.Add("exec dotnet \"$0\" --headless --frames 30 --data-dir \"$(printf \"$1\")\"");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(pathWithOctal);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return new Outcome(p.ExitCode, output + err.Result);
    }
}
