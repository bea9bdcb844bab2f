/*
 * Checks that LoadConfig turns a JSON file into a TuningConfig, and that a bad name in the file is
 * reported by its place. Each test creates a HeadlessHost and then points the static
 * Resources.Root at the folder it reads. That root is shared by the process, so the class joins
 * the ProcessWide collection, whose tests xUnit runs one after another.
 */
using Kolvex.Engine;

namespace Engine.Tests.Templates;

// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class ConfigTests
{
    [Fact]
    public void A_config_file_fills_named_members_and_leaves_the_rest_at_their_defaults()
    {
        _ = new HeadlessHost();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Templates", "fixtures");
        var c = Resources.LoadConfig<TuningConfig>("Configs/Tuning")!;
        Assert.Equal((1, "untitled", 3.5f, 12), (c.version, c.title, c.speed, c.Capacity));
        // The list from the file replaces the default of 1 and 2 instead of being appended to it.
        Assert.Equal(new[] { 5, 6, 7 }, c.levels);
        Assert.Equal(new Dictionary<GoodKind, int> { [GoodKind.Money] = 2, [GoodKind.Packed] = 9 }, c.prices);
        // Defaults hold inside nested records too: a keeps its 11 while the file sets b to 7.
        Assert.Equal((11, 7), (c.part.a, c.part.b));
        Assert.Equal((1, 12), (c.steps[0].a, c.steps[0].b));
        Assert.Equal((11, 12), (c.steps[1].a, c.steps[1].b));
        Assert.Equal("hello", c.note!.Text);
        // A second load returns the same object, and Load shares that cache with LoadConfig.
        Assert.Same(c, Resources.LoadConfig<TuningConfig>("Configs/Tuning"));
        Assert.Same(c, Resources.Load<TuningConfig>("Configs/Tuning"));
    }

    [Fact]
    public void An_unknown_name_in_a_config_names_the_file_and_the_field()
    {
        _ = new HeadlessHost();
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Configs"));
        try
        {
            // The empty first step is valid and takes its defaults, so the error must carry index
            // 1, not 0.
            File.WriteAllText(Path.Combine(dir, "Configs", "Tuning.json"), """{ "speed": 1, "steps": [ {}, { "c": 1 } ] }""");
            Resources.Root = dir;
            var e = Assert.Throws<TemplateException>(() => Resources.LoadConfig<TuningConfig>("Configs/Tuning"));
            Assert.Equal("Configs/Tuning.json", e.File);
            Assert.Contains("field 'steps[1].c'", e.Message);
            Assert.Contains("TuningPart has no public field or settable property 'c'", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
