using System.Reflection;
using System.Text.Json.Nodes;
using Kolvex;
using Kolvex.Engine;

namespace SchemaGen;

/// <summary>
/// The editors' schemas of the resource store, made from the game's classes: one for object templates (every
/// component a template can name), one per configuration asset, a catalogue mapping files to them, and the
/// VS Code workspace settings built from that catalogue. Paths are relative to the repository's root.
/// </summary>
public static class SchemaSet
{
    public const string SchemasFolder = "resources/Schemas";
    public const string TemplateSchema = SchemasFolder + "/Template.schema.json";
    public const string Catalog = SchemasFolder + "/catalog.json";
    public const string VsCodeSettings = ".vscode/settings.json";

    /// <summary>
    /// Folders whose files carry a "$schema" line of their own. The shop and screen folders are reached through
    /// the catalogue's globs instead: they are edited all the time, and a line in each only makes merges harder.
    /// </summary>
    public static readonly string[] LinkedFolders = ["Configs/", "Goods/", "Kolvex/", "Ui/"];

    /// <summary>JSON under resources/ that is neither a template nor a configuration asset.</summary>
    private static readonly string[] NotTemplates = ["Configs/", "LocalKit/", "Schemas/"];

    /// <summary>Every generated file, by its path from the repository's root.</summary>
    public static SortedDictionary<string, string> Build()
    {
        var assemblies = GameAssemblies();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var components = assemblies.SelectMany(TypesOf).Where(t => typeof(Component).IsAssignableFrom(t));
        files[TemplateSchema] = Kolvex.Engine.TemplateSchema.ToText(
            Kolvex.Engine.TemplateSchema.ForTemplates(components, "Kolvex Kitchen object template"));

        var catalog = new JsonArray();
        foreach (var (asset, type) in ConfigTypes(assemblies))
        {
            string path = ConfigSchema(asset);
            files[path] = Kolvex.Engine.TemplateSchema.ToText(Kolvex.Engine.TemplateSchema.ForConfig(type, $"{asset} ({type.Name})"));
            catalog.Add(Entry(asset, type.Name + " configuration", path, $"resources/Configs/{asset}.json"));
        }
        catalog.Add(Entry("Template", "object templates: shops, parts, screens, goods, UI pieces", TemplateSchema,
            "resources/Shops/**/*.json", "resources/States/**/*.json", "resources/Goods/**/*.json", "resources/Kolvex/**/*.json",
            "resources/Ui/**/*.json", "!resources/**/*.meta.json"));
        files[Catalog] = Kolvex.Engine.TemplateSchema.ToText(new JsonObject
        {
            ["$schema"] = "https://json.schemastore.org/schema-catalog.json",
            ["version"] = 1,
            ["schemas"] = catalog,
        });
        files[VsCodeSettings] = Kolvex.Engine.TemplateSchema.ToText(VsCode(catalog));
        return files;
    }

    /// <summary>The schema a resource file is checked against (its path under resources/), or null for none.</summary>
    public static string? SchemaOf(string resourcePath)
    {
        if (!resourcePath.EndsWith(".json", StringComparison.Ordinal) || resourcePath.EndsWith(".meta.json", StringComparison.Ordinal)
            || resourcePath == ResourceIndex.FileName) return null;
        if (resourcePath.StartsWith("Configs/", StringComparison.Ordinal) && resourcePath.IndexOf('/', "Configs/".Length) < 0)
            return ConfigSchema(resourcePath["Configs/".Length..^".json".Length]);
        foreach (var skip in NotTemplates)
            if (resourcePath.StartsWith(skip, StringComparison.Ordinal)) return null;
        return TemplateSchema;
    }

    /// <summary>What the "$schema" line of a resource file says: its schema's path relative to the file.</summary>
    public static string RelativeLink(string resourcePath, string schemaPath)
    {
        string from = Path.GetDirectoryName("resources/" + resourcePath)!;
        return Path.GetRelativePath(from, schemaPath).Replace('\\', '/');
    }

    private static string ConfigSchema(string asset) => $"{SchemasFolder}/Configs/{asset}.schema.json";

    private static JsonObject Entry(string name, string description, string url, params string[] fileMatch) => new()
    {
        ["name"] = name,
        ["description"] = description,
        ["fileMatch"] = new JsonArray(fileMatch.Select(f => (JsonNode)f).ToArray()),
        ["url"] = "./" + Path.GetRelativePath(SchemasFolder, url).Replace('\\', '/'),
    };

    // VS Code maps schemas by workspace globs, and the files carry // comments, so they are JSON with comments.
    private static JsonObject VsCode(JsonArray catalog)
    {
        var schemas = new JsonArray();
        foreach (var e in catalog)
        {
            string url = e!["url"]!.GetValue<string>();
            schemas.Add(new JsonObject
            {
                ["fileMatch"] = e["fileMatch"]!.DeepClone(),
                ["url"] = "./" + SchemasFolder + "/" + url[2..],
            });
        }
        return new JsonObject
        {
            ["files.associations"] = new JsonObject { ["resources/**/*.json"] = "jsonc" },
            ["json.schemas"] = schemas,
        };
    }

    /// <summary>Every configuration class of the program by the asset it reads ("Configs/" + its file name type).</summary>
    private static SortedDictionary<string, Type> ConfigTypes(IEnumerable<Assembly> assemblies)
    {
        var map = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in assemblies.SelectMany(TypesOf))
        {
            if (t.IsAbstract || !typeof(StaticConfigBase).IsAssignableFrom(t)) continue;
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(StaticConfig<,>))
                {
                    map[b.GetGenericArguments()[1].Name] = t;
                    break;
                }
        }
        return map;
    }

    private static Type[] TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>The game and the layers under it: the assemblies whose classes templates and configurations name.</summary>
    private static List<Assembly> GameAssemblies()
    {
        var seen = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>([typeof(Shop).Assembly]);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (seen.ContainsKey(a.FullName!)) continue;
            seen[a.FullName!] = a;
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name is { } n && (n.StartsWith("Kolvex", StringComparison.Ordinal) || n is "Infrastructure" or "Game"))
                    queue.Enqueue(Assembly.Load(r));
        }
        return seen.Values.OrderBy(a => a.FullName, StringComparer.Ordinal).ToList();
    }

    /// <summary>The repository's root: the nearest folder above <paramref name="start"/> holding the solution.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kolvex.slnx"))) return d.FullName;
        return null;
    }
}
