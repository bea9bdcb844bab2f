/*
 * Holds the JSON schema generated from component and config classes against the reader behind
 * Resources. Each test instance fills a temporary folder with a few fixtures and points
 * Resources.Root at it, so the reader loads files written by the test. The same JSON goes through
 * Failures, which evaluates it against the schema and returns the places that fail as JSON
 * pointers. Good files must give an empty list; for faulty ones the reader must throw and the list
 * must hold the expected pointer.
 */
using System.Text.Json;
using Json.Schema;
using Kolvex.Engine;

namespace Engine.Tests.Templates;

/// <summary>
/// The editors' schema made from the classes agrees with the template reader: what the reader takes the schema
/// passes, and a fault of shape the reader refuses (a misspelled field, a wrong kind of value) the schema marks
/// at the same place, so a designer sees it while typing.
/// </summary>
// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class TemplateSchemaTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Templates", "fixtures");
    /// <summary>
    /// JsonDocument refuses comments by default, but designers' files may carry them, so the schema
    /// side has to skip them as well.
    /// </summary>
    private static readonly JsonDocumentOptions WithComments = new() { CommentHandling = JsonCommentHandling.Skip };
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-schema-" + Guid.NewGuid().ToString("N"));

    public TemplateSchemaTests()
    {
        _ = new HeadlessHost();
        Directory.CreateDirectory(Path.Combine(dir, "Stools"));
        Directory.CreateDirectory(Path.Combine(dir, "Notes"));
        Directory.CreateDirectory(Path.Combine(dir, "Configs"));
        // The fault cases name Stools/Stool and Notes/Hello relative to the root. The files must
        // exist there, so that a load fails for the fault under test and not for a missing file.
        File.Copy(Path.Combine(Fixtures, "Stools", "Stool.json"), Path.Combine(dir, "Stools", "Stool.json"));
        File.Copy(Path.Combine(Fixtures, "Notes", "Hello.txt"), Path.Combine(dir, "Notes", "Hello.txt"));
        Resources.Root = dir;
    }

    public void Dispose()
    {
        // Resources is shared by the whole process, so what was loaded from this folder is dropped
        // before the folder goes.
        Resources.UnloadAll();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The schema is written to text and parsed again, so the tests judge the text an editor would
    /// get. The registry made for each build keeps schemas with the same identifier from meeting in
    /// the library's shared one.
    /// </summary>
    private static JsonSchema TemplateSchemaOf(params Type[] components)
        => JsonSchema.FromText(TemplateSchema.ToText(TemplateSchema.ForTemplates(components, "test")), new BuildOptions { SchemaRegistry = new SchemaRegistry() });

    /// <summary>
    /// Static, so the schema is built once and shared by all the fault cases.
    /// </summary>
    private static readonly JsonSchema Templates = TemplateSchemaOf(typeof(Shelf), typeof(Stool), typeof(Transform));

    /// <summary>The innermost places the schema fails at (a parent fails because of its child), as JSON pointers.</summary>
    private static List<string> Failures(JsonSchema schema, string json)
    {
        using var doc = JsonDocument.Parse(json, WithComments);
        // The hierarchical format keeps the tree of nested results that Walk descends; a plain
        // valid or invalid answer would carry no places.
        var result = schema.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        var at = new List<string>();
        void Walk(EvaluationResults r)
        {
            // Stops at a valid node without looking below it, so a failed alternative under a
            // choice that passed as a whole is not counted.
            if (r.IsValid) return;
            if (r.Errors is { Count: > 0 }) at.Add(r.InstanceLocation.ToString());
            foreach (var d in r.Details ?? []) Walk(d);
        }
        Walk(result);
        // Drops a place when another lies beneath it: "/components/0" goes if "/components/0/type"
        // is listed. The added slash keeps "/components/1" from being taken for a parent of
        // "/components/10". Distinct is needed because several rules can fail at one place.
        return at.Where(p => !at.Any(o => o.StartsWith(p + "/", StringComparison.Ordinal))).Distinct().ToList();
    }

    [Theory]
    [InlineData("Shops/Shop.json")]
    [InlineData("Stools/Stool.json")]
    [InlineData("States/Popup_Test.json")]
    public void A_template_the_reader_takes_holds_to_the_schema(string fixture)
    {
        var schema = TemplateSchemaOf(typeof(Shelf), typeof(Stool), typeof(Transform), typeof(RectTransform));
        // Only the schema is asked here; the fixtures are not loaded through the reader in this
        // test.
        Assert.Empty(Failures(schema, File.ReadAllText(Path.Combine(Fixtures, fixture))));
    }

    /// <summary>
    /// Each row is a template with one fault and the pointer where the schema must mark it, with
    /// indexes counted from 0. An unknown member is marked at its own name, and names are case
    /// sensitive, as "Label" shows. Something missing has no place of its own, so the override
    /// without "component" is marked at the override itself.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "components": [ { "type": "Shelf", "seatCont": 3 } ] }""", "/components/0/seatCont" },
        { """{ "components": [ { "type": "Shelf", "Label": "x" } ] }""", "/components/0/Label" },
        { """{ "components": [ { "type": "Shelff" } ] }""", "/components/0/type" },
        { """{ "components": [ { "type": "Shelf", "seatCount": "four" } ] }""", "/components/0/seatCount" },
        { """{ "components": [ { "type": "Shelf", "seatCount": 2.5 } ] }""", "/components/0/seatCount" },
        { """{ "components": [ { "type": "Shelf", "kind": "Boxed" } ] }""", "/components/0/kind" },
        { """{ "components": [ { "type": "Shelf", "kind": 7 } ] }""", "/components/0/kind" },
        { """{ "components": [ { "type": "Shelf", "tint": "#12" } ] }""", "/components/0/tint" },
        { """{ "components": [ { "type": "Shelf", "offset": [1, 2] } ] }""", "/components/0/offset" },
        { """{ "components": [ { "type": "Shelf", "settings": { "interval": 1, "nmes": [] } } ] }""", "/components/0/settings/nmes" },
        { """{ "components": [ { "type": "Shelf", "prices": [1, "x"] } ] }""", "/components/0/prices/1" },
        { """{ "components": [ { "type": "Shelf", "note": "Notes/Hello" } ] }""", "/components/0/note" },
        { """{ "components": [ { "type": "Shelf", "seats": { "ref": "Counter", "comp": "Shelf" } } ] }""", "/components/0/seats/comp" },
        { """{ "components": [ { "type": "Shelf", "onFull": [ { "target": "", "method": "Hit", "arg": 1 } ] } ] }""", "/components/0/onFull/0/arg" },
        { """{ "components": [ { "type": "Shelf", "ease": { "keys": [[0, 0, 1]] } } ] }""", "/components/0/ease/keys/0" },
        { """{ "components": [ { "type": "Shelf", "fade": { "colors": [[0, "red"]] } } ] }""", "/components/0/fade/colors/0/1" },
        { """{ "children": [ { "template": "Stools/Stool", "overrides": [ { "component": "Stool", "fields": { "seatCnt": 2 } } ] } ] }""", "/children/0/overrides/0/fields/seatCnt" },
        { """{ "children": [ { "template": "Stools/Stool", "overrides": [ { "fields": { "seatCount": 2 } } ] } ] }""", "/children/0/overrides/0" },
        { """{ "name": "R", "compnents": [] }""", "/compnents" },
        { """{ "transform": { "position": [0, 0, 0], "scal": [1, 1, 1] } }""", "/transform/scal" },
        { """{ "children": [ { "$schema": "x", "name": "Child" } ] }""", "/children/0/$schema" },
        { """{ "$schema": 1 }""", "/$schema" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_the_reader_refuses_is_marked_by_the_schema_where_it_stands(string json, string pointer)
    {
        File.WriteAllText(Path.Combine(dir, "Bad.json"), json);
        // The exception proves only that the reader refuses the file; where the fault stands is
        // checked on the schema alone.
        Assert.Throws<TemplateException>(() => Resources.Load<SceneObject>("Bad"));
        // Contains, not an exact match: the schema may mark further places. The pointer must still
        // be an innermost one, since Failures drops parents.
        Assert.Contains(pointer, Failures(Templates, json));
    }

    [Fact]
    public void A_file_may_name_its_schema_at_its_root_and_reads_as_without_it()
    {
        File.WriteAllText(Path.Combine(dir, "Linked.json"), """
            // a designer's note
            { "$schema": "../Schemas/Template.schema.json", "name": "Linked",
              "components": [ { "type": "Shelf", "seatCount": 5 } ] }
            """);
        // Asking for the component type loads the template and hands back the Shelf on it. The
        // value 5 also shows that the comment line and "$schema" did not stop the reader.
        Assert.Equal(5, Resources.Load<Shelf>("Linked")!.seatCount);

        string config = """{ "$schema": "../Schemas/Configs/Tuning.schema.json", "speed": 3.5, "part": { "b": 7 }, "Capacity": 12 }""";
        File.WriteAllText(Path.Combine(dir, "Configs", "Tuning.json"), config);
        var c = Resources.LoadConfig<TuningConfig>("Configs/Tuning")!;
        // "title" is not in the file, so "untitled" must come from the class's own default.
        Assert.Equal((3.5f, 7, 12, "untitled"), (c.speed, c.part.b, c.Capacity, c.title));
        var schema = JsonSchema.FromText(TemplateSchema.ToText(TemplateSchema.ForConfig(typeof(TuningConfig), "Tuning")), new BuildOptions { SchemaRegistry = new SchemaRegistry() });
        Assert.Empty(Failures(schema, config));
        // The fixture has to pass too, so the schema is not fitted only to the text written above.
        Assert.Empty(Failures(schema, File.ReadAllText(Path.Combine(Fixtures, "Configs", "Tuning.json"))));

        // Only the file's own root: inside a record it is a member like any other, and unknown.
        string nested = """{ "part": { "$schema": "x", "b": 7 } }""";
        File.WriteAllText(Path.Combine(dir, "Configs", "Nested.json"), nested);
        var e = Assert.Throws<TemplateException>(() => Resources.LoadConfig<TuningConfig>("Configs/Nested"));
        // The reader names the place with dots and the schema with slashes, so the same fault is
        // looked for in two spellings.
        Assert.Contains("'part.$schema'", e.Message);
        Assert.Contains("/part/$schema", Failures(schema, nested));
        Assert.Contains("/prices/Boxed", Failures(schema, """{ "prices": { "Boxed": 1 } }"""));
    }
}
