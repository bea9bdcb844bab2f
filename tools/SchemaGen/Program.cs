/*
 * Builds the schemas in memory from the game's classes, then either checks resource files against
 * them or brings the files on disk in line. Checking writes nothing and uses the freshly built
 * texts, not the schemas on disk. Writing goes in three passes: generated files, removal of stale
 * schemas, then "$schema" lines; files already right are left alone, so a repeated run with no
 * other change reports nothing to do. Exit code 2 means no repository was found, 1 that a check
 * found problems.
 */
using SchemaGen;

// Writes the editors' schemas of resources/ from the game's classes, or checks files against them.
//   dotnet run --project tools/SchemaGen                 write the schemas, the catalogue, the VS Code settings,
//                                                         and a "$schema" line into the files of the linked folders
//   dotnet run --project tools/SchemaGen -- --check [FILE...]   check files (default: every resource) against the schemas
string? root = SchemaSet.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? SchemaSet.FindRepositoryRoot(AppContext.BaseDirectory);
if (root == null) { Console.Error.WriteLine("Run it inside the repository (no Kolvex.slnx above this folder)."); return 2; }
string resources = Path.Combine(root, "resources");

if (args.Length > 0 && args[0] is "-h" or "--help")
{
    Console.WriteLine("SchemaGen            write resources/Schemas, .vscode/settings.json and the linked files' \"$schema\" lines");
    Console.WriteLine("SchemaGen --check [FILE...]   check resource files (default: all) against the schemas; exit 1 on a problem");
    return 0;
}

var generated = SchemaSet.Build();
if (args.Length > 0 && args[0] == "--check")
{
    var check = new SchemaCheck(generated);
    // Named files are resolved against the current folder, not against resources/. Ordinal order
    // keeps the default report the same from run to run.
    var files = args.Length > 1 ? args[1..].Select(Path.GetFullPath).ToList()
        : Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
    int checkedCount = 0, bad = 0;
    foreach (var f in files)
    {
        // SchemaOf compares prefixes such as "Configs/", so backslashes have to become slashes
        // first.
        string rel = Path.GetRelativePath(resources, f).Replace('\\', '/');
        // A file outside resources/ counts as bad but not as checked, so on its own it gives "0
        // files checked, 1 with problems" and exit code 1.
        if (rel.StartsWith("..", StringComparison.Ordinal)) { Console.Error.WriteLine($"{f}: not under {resources}"); bad++; continue; }
        // Files without a schema, such as *.meta.json, are passed over and not counted.
        if (SchemaSet.SchemaOf(rel) == null) continue;
        checkedCount++;
        var problems = check.Check(rel, File.ReadAllText(f));
        if (problems.Count > 0) bad++;
        foreach (var p in problems) Console.WriteLine(p);
    }
    Console.WriteLine($"{checkedCount} files checked, {bad} with problems");
    return bad == 0 ? 0 : 1;
}

int written = 0;
foreach (var (path, text) in generated)
{
    string full = Path.Combine(root, path);
    // Equal text is not written again, which leaves the file's time stamp alone and keeps it out
    // of the count.
    if (File.Exists(full) && File.ReadAllText(full) == text) continue;
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllText(full, text);
    Console.WriteLine("wrote " + path);
    written++;
}
// A schema no class makes any more goes.
foreach (var f in Directory.EnumerateFiles(Path.Combine(root, SchemaSet.SchemasFolder), "*.json", SearchOption.AllDirectories))
{
    // The keys of generated use forward slashes from the repository's root; without the same form
    // here, valid schemas would be deleted as stale.
    string rel = Path.GetRelativePath(root, f).Replace('\\', '/');
    if (!generated.ContainsKey(rel)) { File.Delete(f); Console.WriteLine("removed " + rel); written++; }
}
foreach (var f in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
{
    string rel = Path.GetRelativePath(resources, f).Replace('\\', '/');
    if (!SchemaSet.LinkedFolders.Any(rel.StartsWith) || SchemaSet.SchemaOf(rel) is not { } schema) continue;
    string text = File.ReadAllText(f);
    // The link is relative to the file: Configs/X.json gets "../Schemas/Configs/X.schema.json".
    // Add throws on malformed JSON or a root that is not an object, which ends the run.
    string linked = SchemaLink.Add(text, SchemaSet.RelativeLink(rel, schema));
    if (linked == text) continue;
    File.WriteAllText(f, linked);
    Console.WriteLine("linked resources/" + rel);
    written++;
}
Console.WriteLine(written == 0 ? "schemas up to date" : $"{written} files changed");
return 0;
