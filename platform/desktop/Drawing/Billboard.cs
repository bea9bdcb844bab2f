/*
 * Lays a string out as one textured quad per glyph, sent through Raylib's immediate mode under the
 * matrices the caller has set. The atlas is asked for the string's characters before anything is
 * measured or looked up. The line is then culled as a whole, and a pen position walks along it in
 * world units.
 */
using System.Numerics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>Text laid out on the camera's right and up vectors, centred on a world point.</summary>
internal static class Billboard
{
    /// <summary>Draws the line unless it lies wholly outside <paramref name="view"/>; false when left out.</summary>
    public static bool DrawText(TextPainter layout, string s, Vector3 centre, float height, Vector3 right, Vector3 up, RL.Color color, in ViewFrustum view)
    {
        var atlas = layout.Atlas;
        atlas.Require(s);
        float scale = height / atlas.BakeSize; // world units per baked pixel
        float width = layout.LineWidth(s, atlas.BakeSize) * scale;
        // Half the sum of the sides is never less than half the diagonal, so the sphere covers the
        // line: 4 by 1 gives 2.5 against 2.06.
        if (!view.Sees(centre, 0.5f * (width + height) + atlas.GlyphPadding * scale)) return false;
        float pad = atlas.GlyphPadding;
        var tex = atlas.Font.Texture;
        // Origin: top-left of the line; y grows downwards in glyph space.
        var origin = centre - right * (width * 0.5f) + up * (height * 0.5f);
        float x = 0;
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < s.Length; i++)
        {
            int cp = GlyphAtlas.CodePointAt(s, ref i);
            int g = atlas.Index(cp);
            // A negative index skips the advance too, so the character leaves no gap; a space
            // draws nothing but still moves the pen.
            if (g < 0) continue;
            if (cp != ' ')
            {
                var glyph = atlas.Glyph(g);
                var rec = atlas.GlyphRect(g);
                float u0 = (rec.X - pad) / tex.Width, v0 = (rec.Y - pad) / tex.Height;
                float u1 = (rec.X + rec.Width + pad) / tex.Width, v1 = (rec.Y + rec.Height + pad) / tex.Height;
                // Padding widens quad and texture rectangle alike, so the glyph keeps its size:
                // width 20, padding 4, scale 0.01 give 0.28.
                float gx = x + (glyph.OffsetX - pad) * scale, gy = (glyph.OffsetY - pad) * scale;
                float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                var tl = origin + right * gx - up * gy;
                var tr = tl + right * gw;
                var bl = tl - up * gh;
                var br = bl + right * gw;
                RL.Rlgl.TexCoord2f(u0, v0); RL.Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                RL.Rlgl.TexCoord2f(u0, v1); RL.Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                RL.Rlgl.TexCoord2f(u1, v1); RL.Rlgl.Vertex3f(br.X, br.Y, br.Z);
                RL.Rlgl.TexCoord2f(u1, v0); RL.Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            }
            x += atlas.Advance(g) * scale;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        return true;
    }
}
