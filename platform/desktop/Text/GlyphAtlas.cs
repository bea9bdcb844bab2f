using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// The game's font baked into one texture for the code points in use. Asking for a text with a
/// code point not baked yet re-bakes the atlas with it added, so any string the game shows is
/// drawable; the first bake holds printable ASCII and the Persian digits. A font file that is missing or that
/// the window library cannot read is named in the log and the library's built-in font is drawn instead, at its
/// own size (Latin letters only), never the built-in font scaled down unannounced.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly byte[]? ttf;
    private readonly string name;
    private readonly SortedSet<int> wanted = new();
    private readonly Dictionary<int, int> indexOf = new();
    private RL.Font font;
    private bool loaded;

    /// <summary>Pixel height the glyphs are baked at; drawing scales from it.</summary>
    public int BakeSize { get; private set; }
    public int Bakes { get; private set; }

    /// <summary>Whether the window library's built-in font is drawn because the game's font could not be used.</summary>
    public bool UsesBuiltInFont { get; private set; }
    public RL.Font Font => font;
    public int GlyphPadding => font.GlyphPadding;

    public GlyphAtlas(byte[]? ttf, int bakeSize = 48, string name = "the font")
    {
        this.ttf = ttf;
        this.name = name;
        BakeSize = bakeSize;
        for (int c = 32; c < 127; c++) wanted.Add(c);
        for (int c = 0x06F0; c <= 0x06F9; c++) wanted.Add(c);
        wanted.Add(0x2026); // ellipsis, for cut texts
    }

    /// <summary>The atlas of a font file, baked at once so a bad file is told at start; see the class for a file that fails.</summary>
    public static GlyphAtlas FromFile(string path, int bakeSize = 48)
    {
        byte[]? bytes = null;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Kolvex.Engine.Log.Error($"The font {path} cannot be read ({e.Message}); {BuiltInInstead}");
        }
        var atlas = new GlyphAtlas(bytes, bakeSize, path);
        atlas.Require("");
        return atlas;
    }

    private const string BuiltInInstead = "the window library's built-in font is drawn instead: Latin letters only, so texts in Persian, Arabic, Russian and Turkish letters show incompletely";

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
        if ((added && !UsesBuiltInFont) || !loaded) Bake();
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
        var builtIn = RL.Raylib.GetFontDefault();
        if (ttf != null) font = RL.Raylib.LoadFontFromMemory(".ttf", ttf, BakeSize, cps, cps.Length);
        // The library answers a file it cannot read with its own default font, and says nothing of it.
        if (ttf == null || font.Texture.Id == builtIn.Texture.Id || font.GlyphCount == 0)
        {
            if (ttf != null) Kolvex.Engine.Log.Error($"The font {name} is not a font the window library can read; {BuiltInInstead}");
            UseBuiltIn(builtIn);
            return;
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        indexOf.Clear();
        for (int i = 0; i < font.GlyphCount; i++) indexOf[font.Glyphs[i].Value] = i;
        loaded = true;
        Bakes++;
    }

    private void UseBuiltIn(RL.Font builtIn)
    {
        if (builtIn.Texture.Id == 0 || builtIn.GlyphCount == 0) throw new InvalidOperationException("no font can be drawn, not even the built-in one");
        font = builtIn;
        BakeSize = builtIn.BaseSize;
        UsesBuiltInFont = true;
        indexOf.Clear();
        for (int i = 0; i < font.GlyphCount; i++) indexOf[font.Glyphs[i].Value] = i;
        loaded = true;
        Bakes++;
    }

    public void Dispose()
    {
        // The built-in font belongs to the library.
        if (loaded && !UsesBuiltInFont) RL.Raylib.UnloadFont(font);
        loaded = false;
    }
}
