/*
 * Checks the language files and the font against each other, without starting the game. Entries
 * flattens the JSON files into rows of key and texts, and both tests walk those rows. FontCoverage
 * reads the font's own character map, so a missing glyph is found without drawing text. Faults are
 * collected and asserted at the end, so one run reports them together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Game.Tests.Localization;

/// <summary>
/// The shipped language tables: every key has a text in every language, every translation keeps the
/// English text's placeholders, and the shipped font has a glyph for every character used.
/// </summary>
public partial class LanguageTableTests
{
    private static string Resources => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Each file's keys with their texts, index 0 being English.</summary>
    private static List<(string File, string Key, string[] Texts)> Entries()
    {
        var files = Directory.GetFiles(Path.Combine(Resources, "LocalKit"), "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var all = new List<(string, string, string[])>();
        foreach (var file in files)
        {
            // Each file is one object whose properties are keys, each with an array of texts in
            // language order.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.EnumerateObject())
                all.Add((Path.GetFileName(file), p.Name, p.Value.EnumerateArray().Select(e => e.GetString()!).ToArray()));
        }
        return all;
    }

    /// <summary>
    /// The row that names the languages sets the count; Single throws if the key is missing or
    /// appears twice.
    /// </summary>
    private static int LanguageCount => Entries().Single(e => e.Key == "language.name").Texts.Length;

    /// <summary>
    /// Matches numbered format items such as {0}, {0,-5} and {1:N0}, but not named ones such as
    /// {name}.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?:,-?\d+)?(?::[^}]*)?\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_key_has_a_text_in_every_language_and_keeps_the_english_placeholders()
    {
        int languages = LanguageCount;
        Assert.True(languages >= 7, $"{languages} languages");
        var faults = new List<string>();
        foreach (var (file, key, texts) in Entries())
        {
            if (texts.Length != languages) faults.Add($"{file} {key}: {texts.Length} texts for {languages} languages");
            // Runs over the texts present, so a row that is too short is reported above without an
            // index error here.
            for (int i = 0; i < texts.Length; i++)
            {
                if (string.IsNullOrWhiteSpace(texts[i])) faults.Add($"{file} {key}[{i}] is empty");
                if (texts[i] != texts[i].Trim()) faults.Add($"{file} {key}[{i}] has spaces at an end");
                // Whole items are compared, so {0} in place of the English {0:N0} counts as one
                // lacking and one added.
                foreach (Match m in Placeholder().Matches(texts[0]))
                    if (!texts[i].Contains(m.Value, StringComparison.Ordinal)) faults.Add($"{file} {key}[{i}] lacks {m.Value}");
                // A translation with a placeholder the English text does not fill would throw when formatted.
                foreach (Match m in Placeholder().Matches(texts[i]))
                    if (!texts[0].Contains(m.Value, StringComparison.Ordinal)) faults.Add($"{file} {key}[{i}] adds {m.Value}");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_shipped_font_has_a_glyph_for_every_character_of_every_language()
    {
        var glyphs = FontCoverage.Read(Path.Combine(Resources, "Fonts", "DejaVuSans.ttf"));
        Assert.Contains((int)'A', glyphs);
        Assert.DoesNotContain(0x4F60, glyphs); // a Chinese character: the reader does not just say yes
        // Runes keep a character outside the 16-bit range as one code point. Control characters
        // below 32, such as line breaks, need no glyph and are skipped.
        var missing = Entries()
            .SelectMany(e => e.Texts.SelectMany((t, i) => t.EnumerateRunes().Where(r => r.Value >= 32 && !glyphs.Contains(r.Value))
                .Select(r => $"{e.Key}[{i}] U+{r.Value:X4}")))
            .Distinct().ToList();
        Assert.Empty(missing);
    }
}

/// <summary>The code points a TrueType font maps to glyphs, from its cmap table (formats 4 and 12).</summary>
internal static class FontCoverage
{
    public static HashSet<int> Read(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        // TrueType numbers are stored high byte first.
        int U16(int at) => (f[at] << 8) | f[at + 1];
        int U32(int at) => (f[at] << 24) | (f[at + 1] << 16) | (f[at + 2] << 8) | f[at + 3];
        int cmap = -1;
        // The table directory starts at byte 12 with 16 bytes per table: the tag comes first, the
        // table's offset 8 bytes in.
        for (int i = 0, n = U16(4); i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(f, 12 + i * 16, 4) == "cmap") cmap = U32(12 + i * 16 + 8);
        if (cmap < 0) throw new InvalidDataException("the font has no cmap table");
        var points = new HashSet<int>();
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int platform = U16(cmap + 4 + i * 8), encoding = U16(cmap + 4 + i * 8 + 2);
            // Keeps only Unicode maps: platform 0, or platform 3 with encoding 1 or 10.
            if (!(platform == 3 && encoding is 1 or 10) && platform != 0) continue;
            // Subtable offsets count from the start of the cmap table, not of the file.
            int t = cmap + U32(cmap + 4 + i * 8 + 4);
            int format = U16(t);
            if (format == 4)
            {
                int segs = U16(t + 6) / 2;
                // Four parallel arrays, one 16-bit entry per segment; the extra 2 skips the
                // padding after the end codes.
                int ends = t + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
                for (int s = 0; s < segs; s++)
                {
                    int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = U16(deltas + s * 2), ro = U16(offsets + s * 2);
                    // 0xFFFF is left out because it only marks the closing segment.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // Without a range offset the glyph is code plus delta, modulo 65536: 65
                        // with delta 65507 gives 36. Otherwise the offset counts from its own
                        // position in the file to a glyph array.
                        int glyph = ro == 0 ? (c + delta) & 0xFFFF : U16(offsets + s * 2 + ro + (c - start) * 2);
                        // Glyph 0 means missing, so the delta must not turn it into a real one.
                        if (ro != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0) points.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                // Groups are 12 bytes each and hold full 32-bit code points, which format 4
                // cannot.
                for (int g = 0, groups = U32(t + 12); g < groups; g++)
                {
                    int start = U32(t + 16 + g * 12), end = U32(t + 16 + g * 12 + 4), first = U32(t + 16 + g * 12 + 8);
                    // Glyphs run on with the codes: with first 100, the code at start + 2 has
                    // glyph 102.
                    for (int c = start; c <= end; c++) if (first + (c - start) != 0) points.Add(c);
                }
            }
        }
        return points;
    }
}
