using System.Text.Json;
using Json.Schema;

namespace SchemaGen;

/// <summary>
/// Checks resource files against the editors' schemas without an editor, telling each problem the way an
/// editor marks it: where in the file (JSON path) and what is wrong, the innermost cause first.
/// </summary>
public sealed class SchemaCheck
{
    private static readonly JsonDocumentOptions FileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, JsonSchema> schemas = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, string> texts;

    /// <param name="schemaTexts">The schemas by their path from the repository's root (as <see cref="SchemaSet.Build"/> gives them).</param>
    public SchemaCheck(IReadOnlyDictionary<string, string> schemaTexts) => texts = schemaTexts;

    /// <summary>The problems of one resource file (its path under resources/), none when it holds to its schema or has none.</summary>
    public List<string> Check(string resourcePath, string text)
    {
        var schemaPath = SchemaSet.SchemaOf(resourcePath);
        if (schemaPath == null) return [];
        var problems = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, FileOptions); }
        catch (JsonException e) { return [$"{resourcePath}: line {e.LineNumber + 1}: malformed JSON: {e.Message}"]; }
        using (doc)
        {
            var result = Schema(schemaPath).Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
            if (result.IsValid) return problems;
            foreach (var (at, message) in Causes(result, doc.RootElement))
                problems.Add($"{resourcePath}: {at}: {message}");
        }
        return problems;
    }

    private JsonSchema Schema(string path)
    {
        if (schemas.TryGetValue(path, out var s)) return s;
        if (!texts.TryGetValue(path, out var text)) throw new InvalidOperationException($"no schema {path}");
        // Each schema is built on its own registry: they all hold definitions of the same names.
        s = JsonSchema.FromText(text, new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("file:///" + path));
        schemas[path] = s;
        return s;
    }

    /// <summary>
    /// The failures worth telling: every unknown member, and every other failing value that has no failing value
    /// inside it (a parent fails because of its child; the child is the news).
    /// </summary>
    private static List<(string at, string message)> Causes(EvaluationResults result, JsonElement root)
    {
        var found = new List<(string pointer, string keyword, string message)>();
        Collect(result, found);
        var list = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unknown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var u in found.Where(f => f.keyword == "additionalProperties" || f.message.Contains("false schema", StringComparison.OrdinalIgnoreCase)))
        {
            string member = u.pointer[(u.pointer.LastIndexOf('/') + 1)..].Replace("~1", "/").Replace("~0", "~");
            string parent = u.pointer[..Math.Max(0, u.pointer.LastIndexOf('/'))];
            unknown.Add(u.pointer);
            if (seen.Add(u.pointer)) list.Add((Show(parent), $"unknown field '{member}'"));
        }
        var rest = found.Where(f => !unknown.Contains(f.pointer)).ToList();
        var pointers = rest.Select(f => f.pointer).Distinct().ToList();
        foreach (var pointer in pointers)
        {
            if (pointers.Any(o => o.Length > pointer.Length && o.StartsWith(pointer + "/", StringComparison.Ordinal))) continue;
            if (unknown.Any(o => o.StartsWith(pointer + "/", StringComparison.Ordinal))) continue;
            var here = rest.Where(f => f.pointer == pointer).ToList();
            string value = Value(root, pointer);
            string message = here.Any(f => f.keyword == "enum")
                ? $"{value} is not one of the values this field takes"
                : $"{value}: " + string.Join("; or ", here.Select(f => f.message).Distinct());
            list.Add((Show(pointer), message));
        }
        return list;
    }

    private static string Value(JsonElement root, string pointer)
    {
        var at = root;
        foreach (var raw in pointer.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            string part = raw.Replace("~1", "/").Replace("~0", "~");
            if (at.ValueKind == JsonValueKind.Object && at.TryGetProperty(part, out var next)) at = next;
            else if (at.ValueKind == JsonValueKind.Array && int.TryParse(part, out int i) && i < at.GetArrayLength()) at = at[i];
            else return "the value";
        }
        string text = at.GetRawText();
        return text.Length > 40 ? text[..37] + "..." : text;
    }

    // Only failing places count: a choice that one branch passes hides its other branches' failures.
    private static void Collect(EvaluationResults node, List<(string pointer, string keyword, string message)> found)
    {
        if (node.IsValid) return;
        if (node.Errors != null)
            foreach (var (keyword, message) in node.Errors) found.Add((node.InstanceLocation.ToString(), keyword, message));
        foreach (var d in node.Details ?? []) Collect(d, found);
    }

    private static int Depth(string pointer) => pointer.Count(c => c == '/');

    private static string Show(string pointer) => pointer.Length == 0 ? "(root)" : pointer;
}
