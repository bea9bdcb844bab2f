using System.Text;
using System.Text.RegularExpressions;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Finds and masks offensive words in text a player typed, also when the letters are stretched (BAAAD) or split
/// by symbols, digits or underscores (b.a_d, b a 4 d); a word inside a longer one (badge, abad) is left alone.
/// The word list is a text asset, one word per line; the matchers belong to the current world.
/// </summary>
/// <remarks>
/// A listed word's characters are matched literally: a dot, star or bracket in the list stands for itself,
/// never for a pattern, so a list cannot make the filter match everything or fail to build.
/// </remarks>
public class BadWordsFinder : Base
{
    public const string patternStart = "\\b(";
    public const string patternBody = "+)([\\W|\\d|_]*)(";
    public const string patternEnd = "+)\\b";

    public TextAsset? badWords;

    private sealed class Matchers
    {
        public readonly List<Regex> list = new();
    }

    /// <summary>The compiled matchers, one per word, in list order.</summary>
    public static List<Regex> badWordMatchers => World.Current.Services.Get<Matchers>().list;

    protected override void Awake()
    {
        base.Awake();
        Load(badWords);
    }

    /// <summary>Takes the asset's lines as the word list; an asset of blank lines (or none) keeps the words there are.</summary>
    public static void Load(TextAsset? asset)
    {
        if (asset == null) return;
        var pieces = asset.Text.Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries);
        var words = new List<string>(pieces.Length);
        foreach (var p in pieces) if (p.Trim().Length > 0) words.Add(p);
        if (words.Count > 0) Initialize(words);
    }

    public static void Initialize(IEnumerable<string> words)
    {
        badWordMatchers.Clear();
        foreach (var w in words) AddBadWord(w?.Trim() ?? "");
    }

    public static void AddBadWord(string word)
    {
        if (string.IsNullOrEmpty(word)) return;
        badWordMatchers.Add(new Regex(Pattern(word), RegexOptions.IgnoreCase | RegexOptions.Multiline | RegexOptions.CultureInvariant));
    }

    /// <summary>The pattern of one word: each letter one or more times, any run of separators between letters, a word boundary at each end.</summary>
    public static string Pattern(string word)
    {
        var sb = new StringBuilder(patternStart);
        // By text element, so a letter made of a surrogate pair stays one letter.
        var letters = System.Globalization.StringInfo.GetTextElementEnumerator(word);
        bool first = true;
        while (letters.MoveNext())
        {
            if (!first) sb.Append(patternBody);
            first = false;
            var letter = (string)letters.Current;
            sb.Append(letter.Length == 1 ? Regex.Escape(letter) : "(?:" + Regex.Escape(letter) + ")");
        }
        sb.Append(patternEnd);
        return sb.ToString();
    }

    public static bool HasBadWord(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var l = badWordMatchers;
        for (int i = 0; i < l.Count; i++) if (l[i].IsMatch(text)) return true;
        return false;
    }

    /// <summary>Replaces every match of every word (separators included) by <paramref name="replaceWith"/>, word by word in list order.</summary>
    public static string Censore(string text, string replaceWith)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var l = badWordMatchers;
        for (int i = 0; i < l.Count; i++) text = l[i].Replace(text, replaceWith.Replace("$", "$$"));
        return text;
    }
}
