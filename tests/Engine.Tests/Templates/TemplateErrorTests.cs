/*
 * Checks that a faulty template raises a TemplateException that leads its writer to the mistake,
 * while a resource that does not exist is simply null. For each test case xUnit builds a new
 * instance, so the constructor makes a fresh folder, puts a good Stool.json in it and makes it the
 * resource root, and Dispose deletes it. The theory writes its JSON there as Bad.json and loads it
 * as "Bad".
 */
using Kolvex.Engine;

namespace Engine.Tests.Templates;

// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class TemplateErrorTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the path is ready when the folder
    /// is created.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-templates-" + Guid.NewGuid().ToString("N"));

    public TemplateErrorTests()
    {
        _ = new HeadlessHost();
        Directory.CreateDirectory(dir);
        // The cases that nest a template or override its fields need one that loads, so that the
        // only mistake is in Bad.json.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Templates", "fixtures", "Stools", "Stool.json"), Path.Combine(dir, "Stool.json"));
        Resources.Root = dir;
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Pairs the content of Bad.json with fragments that must all occur in the message. Names are
    /// case-sensitive, so "Label" fails with a hint at "label", and 2.5 is refused for an int
    /// instead of rounded. Places are given as paths: "x" after 1 in prices is reported as
    /// prices[1]. An empty ref, target or path means the object itself, so "other" finds the root
    /// but no Stool on it. The template "Bad" names its own file, which must end in an error and
    /// not in endless nesting. The last entry lacks its closing brace on purpose.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { """{ "components": [ { "type": "Shelf", "seatCont": 3 } ] }""", ["Bad.json", "root object", "component Shelf", "'seatCont'"] },
        { """{ "children": [ { "name": "Panel", "components": [ { "type": "Shelf", "Label": "x" } ] } ] }""", ["object 'Panel'", "'Label'", "did you mean 'label'"] },
        { """{ "components": [ { "type": "Shelff" } ] }""", ["unknown component type 'Shelff'"] },
        { """{ "components": [ { "type": "Shelf", "seatCount": "four" } ] }""", ["field 'seatCount'", "whole number"] },
        { """{ "components": [ { "type": "Shelf", "seatCount": 2.5 } ] }""", ["field 'seatCount'", "whole number"] },
        { """{ "components": [ { "type": "Shelf", "kind": "Boxed" } ] }""", ["field 'kind'", "not a GoodKind"] },
        { """{ "components": [ { "type": "Shelf", "tint": "#12" } ] }""", ["field 'tint'", "colour"] },
        { """{ "components": [ { "type": "Shelf", "settings": { "interval": 1, "nmes": [] } } ] }""", ["field 'settings.nmes'", "ShelfSettings"] },
        { """{ "components": [ { "type": "Shelf", "prices": [1, "x"] } ] }""", ["field 'prices[1]'"] },
        { """{ "components": [ { "type": "Shelf", "seats": { "ref": "Nope" } } ] }""", ["field 'seats'", "no object at path 'Nope'"] },
        { """{ "components": [ { "type": "Shelf", "other": { "ref": "" , "component": "Stool" } } ] }""", ["field 'other'", "no component Stool"] },
        { """{ "components": [ { "type": "Shelf", "onFull": [ { "target": "", "component": "Shelf", "method": "Hitt" } ] } ] }""", ["field 'onFull[0].method'", "no method 'Hitt'"] },
        { """{ "components": [ { "type": "Shelf", "onFull": [ { "target": "", "component": "Shelf", "method": "Add" } ] } ] }""", ["onFull[0]", "needs an argument"] },
        { """{ "components": [ { "type": "Shelf", "onFull": [ { "target": "", "component": "Shelf", "method": "Add", "argument": "x" } ] } ] }""", ["onFull[0].argument", "number"] },
        { """{ "components": [ { "type": "Shelf", "note": { "resource": "Notes/None" } } ] }""", ["field 'note'", "no resource 'Notes/None'"] },
        { """{ "components": [ { "type": "Shelf", "note": "Notes/Hello" } ] }""", ["field 'note'", "resource reference"] },
        { """{ "children": [ { "template": "Stool", "overrides": [ { "path": "", "component": "Stool", "fields": { "seatCnt": 2 } } ] } ] }""", ["object 'Stool'", "component Stool", "'seatCnt'"] },
        { """{ "children": [ { "template": "Stool", "overrides": [ { "path": "Sit", "component": "Stool" } ] } ] }""", ["no object at 'Sit'"] },
        { """{ "children": [ { "template": "Missing" } ] }""", ["no template 'Missing'"] },
        { """{ "children": [ { "template": "Bad" } ] }""", ["contains itself"] },
        { """{ "name": "R", "compnents": [] }""", ["unknown key 'compnents'"] },
        { """{ "name": "R", "components": [ { "type": "Shelf" } ] """, ["Bad.json", "malformed JSON"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_template_fails_naming_the_file_the_place_and_the_field(string json, string[] expected)
    {
        File.WriteAllText(Path.Combine(dir, "Bad.json"), json);
        var e = Assert.Throws<TemplateException>(() => Resources.Load<SceneObject>("Bad"));
        foreach (var part in expected) Assert.Contains(part, e.Message);
        // The blame stays with the file that holds the mistake, even when the error concerns the
        // nested Stool or a template that is missing.
        Assert.Equal("Bad.json", e.File);
    }

    /// <summary>
    /// Absence is an ordinary answer for a direct load: null for one resource, an empty result for
    /// LoadAll. A path that climbs out of the root gives null as well. Inside a template the same
    /// absence is an error, as the "Notes/None" case shows.
    /// </summary>
    [Fact]
    public void A_missing_resource_is_null_without_throwing()
    {
        Assert.Null(Resources.Load<SceneObject>("Nothing/Here"));
        Assert.Null(Resources.Load<TextAsset>("../outside"));
        Assert.Null(Resources.LoadConfig<TuningConfig>("Configs/None"));
        Assert.Empty(Resources.LoadAll<SceneObject>("Nothing"));
    }
}
