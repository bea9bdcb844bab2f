/*
 * Edits JSON as text, so that comments, spacing and line ends survive, which writing out a parsed
 * document would not give. Add parses first, only to reject bad input and to see whether the root
 * already has the member; then it replaces the member in place, or has RootBrace find the opening
 * brace and inserts after it in the style of the text that follows.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace SchemaGen;

/// <summary>Puts a "$schema" line at the top of a JSON file's root object, leaving every other byte as it was.</summary>
public static partial class SchemaLink
{
    private static readonly JsonDocumentOptions FileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The value part takes a backslash together with the character after it, so an escaped quote
    /// does not end the match early.
    /// </summary>
    [GeneratedRegex("\"\\$schema\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SchemaMember();

    /// <summary>The text with its root naming <paramref name="link"/>; the same text when it already does.</summary>
    public static string Add(string text, string link)
    {
        using (var doc = JsonDocument.Parse(text, FileOptions))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file's root is not an object");
            if (doc.RootElement.TryGetProperty("$schema", out var present))
            {
                if (present.ValueKind == JsonValueKind.String && present.GetString() == link) return text;
                return SchemaMember().Replace(text, $"\"$schema\": \"{link}\"", 1);
            }
        }
        int brace = RootBrace(text);
        string member = $"\"$schema\": \"{link}\"";
        int after = brace + 1;
        int next = after;
        while (next < text.Length && text[next] is ' ' or '\t') next++;
        // An empty object gets no comma: "{}" becomes "{ "$schema": "..." }".
        bool empty = next < text.Length && text[next] == '}';
        if (empty) return text[..after] + " " + member + " " + text[next..];
        if (next < text.Length && text[next] is '\r' or '\n')
        {
            // The new line copies the line end and the indent of the line after the brace. With
            // "{", a line feed and two spaces before "a", the member goes on its own line, also
            // two spaces in, and the rest follows unchanged from the old line end.
            string newline = text[next] == '\r' && next + 1 < text.Length && text[next + 1] == '\n' ? "\r\n" : "\n";
            int lineStart = next + newline.Length;
            int indentEnd = lineStart;
            while (indentEnd < text.Length && text[indentEnd] is ' ' or '\t') indentEnd++;
            string indent = text[lineStart..indentEnd];
            return text[..after] + newline + indent + member + "," + text[after..];
        }
        return text[..after] + " " + member + "," + text[after..];
    }

    /// <summary>Where the root object opens, past leading white space and comments.</summary>
    private static int RootBrace(string text)
    {
        int i = 0;
        // A byte order mark is not white space to char.IsWhiteSpace, so it is stepped over here.
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Comments are skipped whole because they may hold a brace: in "// {" the brace is not
            // the root. An unclosed comment runs to the end of the text and so ends in the
            // exception below.
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/') { i = text.IndexOf('\n', i) is var n and >= 0 ? n + 1 : text.Length; continue; }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*') { i = text.IndexOf("*/", i + 2, StringComparison.Ordinal) is var e and >= 0 ? e + 2 : text.Length; continue; }
            if (c == '{') return i;
            break;
        }
        throw new FormatException("the file's root is not an object");
    }
}
