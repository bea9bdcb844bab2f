/*
 * Builds the schemas once in memory and uses that single set both to compare with the files in the
 * repository and to check the JSON resources. The first two tests read the source tree, gather
 * their problems in a list and fail once with all of them. The other two use short texts written
 * here, to pin down the checker's messages and the way a schema link is inserted.
 */
using SchemaGen;

namespace Game.Tests.Data;

/// <summary>
/// The editors' schemas under resources/Schemas are the ones the classes make today, every shipped template and
/// configuration holds to them, and the files that name their schema name the right one.
/// </summary>
public class TemplateSchemasTests
{
    /// <summary>
    /// A missing repository root makes the type initializer throw, so the tests fail instead of
    /// passing over nothing.
    /// </summary>
    private static readonly string Root = SchemaSet.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run inside the repository");

    /// <summary>
    /// Keys are paths relative to the repository root with forward slashes.
    /// </summary>
    private static readonly SortedDictionary<string, string> Generated = SchemaSet.Build();

    private const string Regenerate = "run `dotnet run --project tools/SchemaGen` and commit what it writes";

    [Fact]
    public void The_schemas_are_up_to_date_with_the_classes()
    {
        var stale = new List<string>();
        foreach (var (path, text) in Generated)
        {
            string file = Path.Combine(Root, path);
            if (!File.Exists(file)) stale.Add(path + " is missing");
            else if (File.ReadAllText(file) != text) stale.Add(path + " differs from what the classes make");
        }
        // The first loop finds missing and outdated files; this one goes the other way and finds
        // files left behind when their class is gone.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Root, SchemaSet.SchemasFolder), "*", SearchOption.AllDirectories))
        {
            // Windows paths use backslashes, which would not match the keys.
            string rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            if (!Generated.ContainsKey(rel)) stale.Add(rel + " is made by no class any more");
        }
        Assert.True(stale.Count == 0, string.Join("\n", stale) + "\n" + Regenerate);
    }

    [Fact]
    public void Every_template_and_configuration_holds_to_its_schema_and_the_linked_ones_name_it()
    {
        var check = new SchemaCheck(Generated);
        var problems = new List<string>();
        int checkedCount = 0;
        string resources = Path.Combine(Root, "resources");
        foreach (var f in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(resources, f).Replace('\\', '/');
            // Files that no schema covers are skipped and do not count towards the minimum below.
            if (SchemaSet.SchemaOf(rel) is not { } schema) continue;
            checkedCount++;
            string text = File.ReadAllText(f);
            problems.AddRange(check.Check(rel, text));
            // Adding a link that is already right returns the text unchanged, so any difference
            // means the link is missing or names another schema.
            if (SchemaSet.LinkedFolders.Any(rel.StartsWith) && SchemaLink.Add(text, SchemaSet.RelativeLink(rel, schema)) != text)
                problems.Add($"{rel}: does not name its schema \"{SchemaSet.RelativeLink(rel, schema)}\" ({Regenerate})");
        }
        // Keeps the test from passing because the search found few or no files.
        Assert.True(checkedCount > 80, $"only {checkedCount} files were checked");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_misspelled_field_a_wrong_value_and_an_unknown_class_are_told_with_their_place()
    {
        var check = new SchemaCheck(Generated);
        // The correct text must pass first, so the three problems below come from the misspellings
        // alone.
        Assert.Empty(check.Check("Shops/Parts/T.json", """{ "name": "T", "components": [ { "type": "Table", "customerCount": 2, "goodType": "Money" } ] }"""));
        var problems = check.Check("Shops/Parts/T.json", """
            { "name": "T", "components": [ { "type": "Table", "customerCont": 2, "goodType": "Mony" }, { "type": "Tabel" } ] }
            """);
        // One problem each for customerCont, Mony and Tabel: the check goes on after the first one
        // and gives the index of the component.
        Assert.Equal(3, problems.Count);
        Assert.Contains("Shops/Parts/T.json: /components/0: unknown field 'customerCont'", problems);
        Assert.Contains("Shops/Parts/T.json: /components/0/goodType: \"Mony\" is not one of the values this field takes", problems);
        Assert.Contains("Shops/Parts/T.json: /components/1/type: \"Tabel\" is not one of the values this field takes", problems);

        var config = check.Check("Configs/Config.json", """{ "staticModel": { "gameplay": { "generalConfigs": { "maxLevel": "ten" } } } }""");
        // Only the start of the message is compared, which fixes the place and the offending value
        // but not the wording after them.
        Assert.Contains(config, p => p.StartsWith("Configs/Config.json: /staticModel/gameplay/generalConfigs/maxLevel: \"ten\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each pair is a text before and after linking to "S". The cases cover leading comments,
    /// Windows line ends with tabs, an empty object, a link that is already right and an old link,
    /// which is replaced rather than doubled.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        // The root's own layout is kept: a new line in its indent, or a member on the same line.
        { "// note\n{\n  \"name\": \"Cup\"\n}\n", "// note\n{\n  \"$schema\": \"S\",\n  \"name\": \"Cup\"\n}\n" },
        { "{\r\n\t\"name\": 1\r\n}", "{\r\n\t\"$schema\": \"S\",\r\n\t\"name\": 1\r\n}" },
        { "/* a */ { \"name\": 1 }", "/* a */ { \"$schema\": \"S\", \"name\": 1 }" },
        { "{}", "{ \"$schema\": \"S\" }" },
        { "{ \"$schema\": \"S\", \"name\": 1 }", "{ \"$schema\": \"S\", \"name\": 1 }" },
        { "{ \"$schema\": \"old/path\", \"name\": 1 }", "{ \"$schema\": \"S\", \"name\": 1 }" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Linking_a_file_adds_one_member_and_changes_nothing_else(string text, string linked)
        => Assert.Equal(linked, SchemaLink.Add(text, "S"));
}
