/*
 * Checks BadWordsFinder, which finds listed words in a text even when letters are repeated or
 * separators are put between them, and can replace them. The word list belongs to the current
 * world, so each test creates a HeadlessHost first, then fills the list through Initialize, Load
 * or the component, and only then calls HasBadWord or Censore.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Localization;

public class BadWordsFinderTests
{
    private static TextAsset Asset(string text) => new("Words", System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Case, repeated letters and characters such as "_", "-", "." or spaces do not hide a word.
    /// "badge" and "abad" fail to match because another letter touches the word, and "bd" because a
    /// letter is missing.
    /// </summary>
    [Theory]
    [InlineData("BAAAD", true)]
    [InlineData("b_a-d", true)]
    [InlineData("b.a_d", true)]
    [InlineData("b a 4 d", true)]
    [InlineData("that was bad.", true)]
    [InlineData("badge", false)]
    [InlineData("abad", false)]
    [InlineData("bd", false)]
    [InlineData("a good name", false)]
    [InlineData("", false)]
    public void Stretched_and_split_words_match_and_words_inside_longer_ones_do_not(string text, bool bad)
    {
        _ = new HeadlessHost();
        BadWordsFinder.Initialize(["bad"]);
        Assert.Equal(bad, BadWordsFinder.HasBadWord(text));
    }

    /// <summary>
    /// The replacement is put in once per match, whatever the match's length: "b-aa-d" becomes
    /// "***", not six stars.
    /// </summary>
    [Theory]
    [InlineData("so bad!", "so ***!")]
    [InlineData("Bad and b-aa-d", "*** and ***")]
    [InlineData("badger", "badger")]
    [InlineData("ugly bad", "*** ***")]
    public void Censoring_replaces_each_whole_match_once(string text, string censored)
    {
        _ = new HeadlessHost();
        BadWordsFinder.Initialize(["bad", "ugly"]);
        Assert.Equal(censored, BadWordsFinder.Censore(text, "***"));
    }

    [Fact]
    public void A_list_is_trimmed_blank_lines_are_skipped_and_a_list_of_only_blanks_keeps_the_words_there_are()
    {
        _ = new HeadlessHost();
        // Six lines, of which two hold a word once spaces, tabs and carriage returns are trimmed.
        BadWordsFinder.Load(Asset("\r\n  bad  \n\n\t\nugly\r\n"));
        Assert.Equal(2, BadWordsFinder.badWordMatchers.Count);
        Assert.True(BadWordsFinder.HasBadWord("BAD"));
        // Neither a blank list nor null clears the two words loaded above.
        BadWordsFinder.Load(Asset("\n\r\n   \n"));
        Assert.Equal(2, BadWordsFinder.badWordMatchers.Count);
        BadWordsFinder.Load(null);
        Assert.True(BadWordsFinder.HasBadWord("ugly"));
    }

    /// <summary>
    /// Repeats are allowed for signs as for letters, so "aa..b" still matches "a.b".
    /// </summary>
    [Theory]
    [InlineData("a.b", true)]
    [InlineData("aa..b", true)]
    [InlineData("axb", false)]
    [InlineData("c++", false)]
    public void Pattern_characters_in_a_word_stand_for_themselves(string text, bool bad)
    {
        _ = new HeadlessHost();
        // "a.b" would match "axb" and "(" would not compile if the words were patterns.
        BadWordsFinder.Initialize(["a.b", "(x", "*"]);
        Assert.Equal(3, BadWordsFinder.badWordMatchers.Count);
        Assert.Equal(bad, BadWordsFinder.HasBadWord(text));
    }

    /// <summary>
    /// The matches are the word standing alone, with one letter doubled and with an underscore
    /// inside; the text that fails goes on with more letters.
    /// </summary>
    [Fact]
    public void Persian_words_match_stretched_and_split_but_not_inside_a_longer_word()
    {
        _ = new HeadlessHost();
        BadWordsFinder.Initialize(["احمق"]);
        Assert.True(BadWordsFinder.HasBadWord("تو احمق هستی"));
        Assert.True(BadWordsFinder.HasBadWord("احممق"));
        Assert.True(BadWordsFinder.HasBadWord("اح_مق"));
        Assert.False(BadWordsFinder.HasBadWord("احمقانه"));
        Assert.Equal("تو *** هستی", BadWordsFinder.Censore("تو احمق هستی", "***"));
    }

    [Fact]
    public void The_component_loads_its_asset_into_its_world_only()
    {
        var one = new HeadlessHost();
        var o = new SceneObject("Filter");
        o.SetActive(false);
        o.AddComponent<BadWordsFinder>().badWords = Asset("bad");
        o.SetActive(true);
        Assert.True(BadWordsFinder.HasBadWord("bad"));
        // The new host becomes the current world, whose list is empty.
        _ = new HeadlessHost();
        Assert.False(BadWordsFinder.HasBadWord("bad"));
    }
}
