/*
 * Turns the JSON text beside a resource into tags, ids and a border, checking each value as it
 * reads. For looks for the sidecar on disk and hands its text to Parse, which fills local
 * collections and builds the object only once the whole text has passed. ResourceIndex.Build takes
 * the tags and ids from here, and Resources.LoadSprite the border.
 */
using System.Numerics;
using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>
/// A resource's sidecar: the file "&lt;file name with extension&gt;.meta.json" next to it, e.g.
/// "Click.wav.meta.json" with <c>{ "tags": ["ui"], "ids": [1] }</c>. Pictures may add a slicing
/// border <c>"border": [left, bottom, right, top]</c> in pixels. Unknown keys are errors.
/// </summary>
public sealed class ResourceMeta
{
    public const string Suffix = ".meta.json";

    /// <summary>
    /// One instance shared by all files without a sidecar; the private init setters keep callers
    /// from reassigning its empty lists and zero border.
    /// </summary>
    public static readonly ResourceMeta None = new();

    public IReadOnlyList<string> Tags { get; private init; } = Array.Empty<string>();
    public IReadOnlyList<int> Ids { get; private init; } = Array.Empty<int>();
    public Vector4 Border { get; private init; }

    /// <summary>
    /// Ignores case, so "Click.wav.META.JSON" counts too; ResourceIndex.Build then cuts
    /// Suffix.Length characters off to get the file described.
    /// </summary>
    public static bool IsSidecar(string fileName) => fileName.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads the sidecar of <paramref name="file"/>, or <see cref="None"/> when it has none.</summary>
    public static ResourceMeta For(string file)
    {
        string meta = file + Suffix;
        return System.IO.File.Exists(meta) ? Parse(System.IO.File.ReadAllText(meta), meta) : None;
    }

    public static ResourceMeta Parse(string json, string fileForErrors)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Checked first because EnumerateObject throws InvalidOperationException on any other
            // kind, which the catch below would not turn into a ResourceException.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ResourceException(fileForErrors, "a sidecar holds one JSON object");
            var tags = new List<string>();
            var ids = new List<int>();
            Vector4 border = default;
            // A repeated key is not an error: tags and ids add up, while a later border replaces
            // the earlier one.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "tags":
                        foreach (var t in Items(p, fileForErrors))
                            tags.Add(t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new ResourceException(fileForErrors, "'tags' holds strings"));
                        break;
                    case "ids":
                        // File order is kept, as ResourceFile.Id is the first entry; 1.5 or
                        // 3000000000 fails TryGetInt32 and is refused.
                        foreach (var t in Items(p, fileForErrors))
                            ids.Add(t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out int id) ? id : throw new ResourceException(fileForErrors, "'ids' holds whole numbers"));
                        break;
                    case "border":
                        var b = new List<float>();
                        foreach (var t in Items(p, fileForErrors))
                            b.Add(t.ValueKind == JsonValueKind.Number ? t.GetSingle() : throw new ResourceException(fileForErrors, "'border' holds numbers"));
                        if (b.Count != 4) throw new ResourceException(fileForErrors, "'border' is [left, bottom, right, top]");
                        border = new Vector4(b[0], b[1], b[2], b[3]);
                        break;
                    default:
                        throw new ResourceException(fileForErrors, $"unknown sidecar key '{p.Name}' (known: tags, ids, border)");
                }
            }
            return new ResourceMeta { Tags = tags, Ids = ids, Border = border };
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            throw new ResourceException(fileForErrors, $"malformed JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>
    /// A null value is refused too: a key without entries needs [] or must be left out.
    /// </summary>
    private static JsonElement.ArrayEnumerator Items(JsonProperty p, string file)
        => p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray() : throw new ResourceException(file, $"'{p.Name}' must be an array");
}
