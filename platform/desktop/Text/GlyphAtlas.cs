using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// The game's font baked into one texture for the code points in use. Asking for a text with a
/// code point not baked yet re-bakes the atlas with it added, so any string the game shows is
/// drawable; the first bake holds printable ASCII and the Persian digits.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly byte[] ttf;
    private readonly SortedSet<int> wanted = new();
    private readonly Dictionary<int, int> indexOf = new();
    private RL.Font font;
    private bool loaded;

    /// <summary>Pixel height the glyphs are baked at; drawing scales from it.</summary>
    public int BakeSize { get; }
    public int Bakes { get; private set; }
    public RL.Font Font => font;
    public int GlyphPadding => font.GlyphPadding;

    public GlyphAtlas(byte[] ttf, int bakeSize = 48)
    {
        this.ttf = ttf;
        BakeSize = bakeSize;
        for (int c = 32; c < 127; c++) wanted.Add(c);
        for (int c = 0x06F0; c <= 0x06F9; c++) wanted.Add(c);
        wanted.Add(0x2026); // ellipsis, for cut texts
    }

    public static GlyphAtlas FromFile(string path, int bakeSize = 48)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font not found: {path}", path);
        return new GlyphAtlas(File.ReadAllBytes(path), bakeSize);
    }

    /// <summary>Makes sure every code point of <paramref name="text"/> is baked (re-baking if one is new).</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodePointAt(text, ref i);
            if (cp < 32) continue;
            if (!indexOf.ContainsKey(cp) && wanted.Add(cp)) added = true;
        }
        if (added || !loaded) Bake();
    }

    public bool Has(int codePoint) => indexOf.ContainsKey(codePoint);

    /// <summary>Glyph index of a code point; the atlas must have it (call <see cref="Require"/> first), else -1.</summary>
    public int Index(int codePoint) => indexOf.TryGetValue(codePoint, out var i) ? i : -1;

    public RL.GlyphInfo Glyph(int index) => font.Glyphs[index];
    public RL.Rectangle GlyphRect(int index) => font.Recs[index];

    /// <summary>Horizontal advance in baked pixels.</summary>
    public float Advance(int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>Reads one code point (joining surrogate pairs) and leaves <paramref name="i"/> on its last char.</summary>
    public static int CodePointAt(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    private void Bake()
    {
        // Anything still batched refers to the old texture: send it before the texture goes.
        if (loaded)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.UnloadFont(font);
        }
        var cps = new int[wanted.Count];
        wanted.CopyTo(cps);
        font = RL.Raylib.LoadFontFromMemory(".ttf", ttf, BakeSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) throw new InvalidOperationException("the font could not be baked");
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        indexOf.Clear();
        for (int i = 0; i < font.GlyphCount; i++) indexOf[font.Glyphs[i].Value] = i;
        loaded = true;
        Bakes++;
    }

    public void Dispose()
    {
        if (loaded) RL.Raylib.UnloadFont(font);
        loaded = false;
    }
}
