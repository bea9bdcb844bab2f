/*
 * Checks how LocalKit turns JSON resource files into a key table and answers lookups by language
 * index. A start-up test opens a ResourceSandbox, puts its files and saved preferences in place,
 * and only then calls OnRuntimeInitialize, which reads them. LogCapture is opened before the load,
 * so that the warnings and errors it raises can be checked. Lookups go through static state: a
 * test switches language by assigning LanguageIndex and asking for the same key again.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Localization;

// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class LocalKitTests
{
    [Fact]
    public void Start_reads_every_file_in_id_order_with_the_saved_language()
    {
        using var sandbox = new ResourceSandbox();
        using var log = new LogCapture();
        sandbox.Write("LocalKit/A.json", """{ "ok": ["A-en", "A-fa"], "only_one": ["one"] }""");
        // The ids run against the name order: B has 1 and A has 2, so B loads first and A's "ok"
        // replaces B's. Loading by name would leave "B-fa" at index 1.
        sandbox.Write("LocalKit/A.json.meta.json", """{ "ids": [2] }""");
        sandbox.Write("LocalKit/Sub/B.json", """{ "ok": ["B-en", "B-fa", "B-x"], "b": ["b-en", "b-fa"] }""");
        sandbox.Write("LocalKit/Sub/B.json.meta.json", """{ "ids": [1] }""");
        sandbox.Write("LocalKit/Broken.json", "{ not json");
        // Lies outside the LocalKit folder but shares the key "b", so the "b-fa" check below also
        // shows that this file did not override the table.
        sandbox.Write("Other/C.json", """{ "b": ["elsewhere", "elsewhere"] }""");
        Prefs.SetInt(LocalKit.IndexKey, 1);
        Prefs.SetInt(LocalKit.RtlKey, 1);

        LocalKit.OnRuntimeInitialize();

        Assert.True(LocalKit.IsRtl);
        Assert.Equal(1, LocalKit.LanguageIndex);
        Assert.Equal("A-fa", LocalKit.Get("ok"));           // the higher id wins, whole array
        LocalKit.LanguageIndex = 2;
        Assert.Equal("ok", LocalKit.Get("ok"));             // A's array replaced B's and has no third entry
        LocalKit.LanguageIndex = 1;
        Assert.Equal("b-fa", LocalKit.Get("b"));
        Assert.Equal("only_one", LocalKit.Get("only_one")); // array shorter than the language index
        Assert.Equal("missing", LocalKit.Get("missing"));
        // The broken file: skipped with one warning that names it.
        Assert.Contains("LocalKit/Broken", Assert.Single(log.Of(LogLevel.Warning)).Text);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(12345)]
    public void A_saved_language_the_table_does_not_have_starts_in_the_first_language_and_says_so(int saved)
    {
        using var sandbox = new ResourceSandbox();
        using var log = new LogCapture();
        sandbox.Write("LocalKit/A.json", """{ "ok": ["A-en", "A-fa"], "language.rtl": ["0", "1"] }""");
        Prefs.SetInt(LocalKit.IndexKey, saved);
        // The saved flag says right-to-left, yet IsRtl must come out false: once the saved index
        // is rejected, the flag saved beside it does not count either.
        Prefs.SetInt(LocalKit.RtlKey, 1);

        LocalKit.OnRuntimeInitialize();

        Assert.Equal(0, LocalKit.LanguageIndex);
        Assert.False(LocalKit.IsRtl);
        Assert.Equal("A-en", LocalKit.Get("ok"));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Text.Contains(LocalKit.IndexKey) && l.Text.Contains(saved.ToString()));
    }

    [Fact]
    public void No_language_table_at_all_is_told_as_an_error()
    {
        using var sandbox = new ResourceSandbox();
        using var log = new LogCapture();
        LocalKit.OnRuntimeInitialize();
        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.Contains("no language file could be read"));
    }

    [Fact]
    public void Malformed_members_are_skipped_and_the_rest_loads()
    {
        using var log = new LogCapture();
        LocalKit.Clear();
        LocalKit.LanguageIndex = 0;
        // Two of the three members are not arrays of strings. Each costs one warning, hence the
        // count of 2 below.
        LocalKit.LoadFromJson("""{ "good": ["Good"], "number": [1], "plain": "text" }""");
        Assert.Equal("Good", LocalKit.Get("good"));
        Assert.False(LocalKit.Contains("number"));
        Assert.False(LocalKit.Contains("plain"));
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
        // A negative index counts as a miss: the key comes back and nothing is thrown.
        LocalKit.LanguageIndex = -1;
        Assert.Equal("good", LocalKit.Get("good"));
        LocalKit.LanguageIndex = 0;
    }

    [Fact]
    public void Shipped_table_has_english_and_persian_for_every_key()
    {
        // With ownResources false the resource root is left alone, so the shipped files are read.
        // The data folder is still fresh and holds no saved language, which gives index 0.
        using var sandbox = new ResourceSandbox(ownResources: false);
        LocalKit.OnRuntimeInitialize();
        Assert.Equal(0, LocalKit.LanguageIndex);
        Assert.Equal("Are you sure?", LocalKit.Get("confirm.are_you_sure"));
        Assert.Equal("OK", LocalKit.Get("common.ok"));

        var keys = new[] { "confirm.are_you_sure", "common.ok", "common.cancel", "common.loading", "common.coins",
            "shop.title", "shop.new_shop", "upgrade.title", "hud.joystick_hint", "hud.rush_hour" };
        LocalKit.LanguageIndex = 1;
        foreach (var key in keys)
        {
            // A miss returns the key itself, so comparing with the key catches a missing Persian
            // entry. The range checked below starts after the Arabic question mark (U+061F) and
            // ends before the Persian digits (U+06F0), so both may stay unshaped.
            string persian = LocalKit.Get(key);
            Assert.NotEqual(key, persian);
            // Every Arabic-script letter must have a joined form, so nothing is left in the plain letter block.
            string shaped = PersianTextUI.ShapeText(persian);
            Assert.DoesNotContain(shaped, c => c >= '\u0620' && c <= '\u06EF');
        }
        LocalKit.LanguageIndex = 0;
    }
}
