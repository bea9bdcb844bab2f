/*
 * Turns a UI draw list into Raylib calls, one item at a time and in list order, so later items
 * cover earlier ones. For each item Draw finds a screen box, sets the clip, draws the shadow or
 * outline if there is one, then the graphic itself through DrawGraphic, which picks a method by
 * graphic type. Boxes keep a bottom-left origin through all of this and are flipped to Raylib's
 * top-left rows only when vertices or rectangles are emitted, using the screenH that Draw stores
 * first. The scissor fields remember the clip last set, so the batch is flushed only when it
 * changes.
 */
using System.Numerics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Draws the UI model's draw list in order: images (plain, rounded, sprites, nine-sliced, filled),
/// raw images and texts, shadows and outlines, with group opacity and tints already in each item's colour, and masks as
/// scissor rectangles. World-space canvases are projected through the main camera and drawn facing
/// it, over the 3D picture.
/// </summary>
internal sealed class UiRenderer(TextPainter text, TextureCache textures)
{
    /// <summary>
    /// Height given to the current Draw; each flip from y-up to window rows depends on it, so Draw
    /// sets it before anything else.
    /// </summary>
    private int screenH;
    private bool scissorOn;
    private Rect scissor;

    /// <summary>
    /// Items drawn by the latest Draw. Shadow and outline copies are not counted, while an image
    /// with a fill of zero still is, because DrawGraphic reports the type handled and not the
    /// pixels touched.
    /// </summary>
    public int LastItems { get; private set; }

    /// <summary>Target pixels per UI pixel while the UI is drawn scaled (masks are cut in target pixels).</summary>
    public float PixelScale { get; set; } = 1f;

    public void Draw(UiDrawList list, Camera? mainCamera, int width, int height)
    {
        screenH = height;
        LastItems = 0;
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // An alpha of 0.002 is about half a step of an 8-bit channel (0.002 × 255 ≈ 0.5), so
            // nothing visible is lost by skipping the item.
            if (!it.Visible || it.Color.A <= 0.002f) continue;
            if (!ScreenBox(it, mainCamera, width, height, out var box, out float pixelScale)) continue;
            SetClip(it.Clipped, it.ClipRect);
            // The effect goes first so that the graphic lands on top of it. It runs after SetClip,
            // so a mask cuts the shadow as well.
            if (it.Graphic.GetComponent<Shadow>() is { Enabled: true } effect) DrawEffect(effect, it, box, pixelScale);
            if (DrawGraphic(it, box, pixelScale, null)) LastItems++;
        }
        // Ends with clipping off, which also flushes the last masked items while their scissor
        // still applies; otherwise the mask would carry over to whatever is drawn next.
        SetClip(false, default);
    }

    /// <summary>
    /// A null colour override means the item's own colours; a value replaces them, which is how
    /// DrawEffect gets a one-colour copy from the same code. Returns false for a graphic type
    /// without a case here, and such an item is not counted.
    /// </summary>
    private bool DrawGraphic(in UiDrawItem it, Rect box, float pixelScale, RL.Color? over)
    {
        switch (it.Graphic)
        {
            case Image img: DrawImage(img, it, box, pixelScale, over); return true;
            case RawImage raw: DrawRaw(raw, it, box, over); return true;
            case Text t: DrawText(t, it, box, pixelScale, over); return true;
            case MeshGraphic m: DrawMesh(m, it, box, pixelScale, over); return true;
            default: return false;
        }
    }

    // A shadow is the graphic drawn once more behind itself, offset and in one colour; an outline is four of them.
    private void DrawEffect(Shadow effect, in UiDrawItem it, Rect box, float pixelScale)
    {
        var c = effect.EffectColor;
        // With the graphic's alpha used, the two multiply: an effect alpha of 0.5 on an item at
        // 0.4 gives 0.2, so the shadow fades along with its graphic.
        if (effect.UseGraphicAlpha) c = c with { A = c.A * it.Color.A };
        if (c.A <= 0.002f) return;
        var col = c.ToRaylib();
        // The distance is in UI units and y points up here, so (2, -2) at a pixelScale of 1.5
        // moves the copy 3 pixels right and 3 down.
        var d = effect.EffectDistance * pixelScale;
        if (effect is Outline)
        {
            DrawGraphic(it, Shift(box, d.X, d.Y), pixelScale, col);
            DrawGraphic(it, Shift(box, -d.X, d.Y), pixelScale, col);
            DrawGraphic(it, Shift(box, d.X, -d.Y), pixelScale, col);
            DrawGraphic(it, Shift(box, -d.X, -d.Y), pixelScale, col);
        }
        else DrawGraphic(it, Shift(box, d.X, d.Y), pixelScale, col);
    }

    private static Rect Shift(Rect r, float dx, float dy) => r with { X = r.X + dx, Y = r.Y + dy };

    // The item's rectangle on screen (bottom-left origin) and screen pixels per UI unit.
    private static bool ScreenBox(in UiDrawItem it, Camera? cam, int w, int h, out Rect box, out float pixelScale)
    {
        var local = it.Graphic.RectTransform.Rect;
        // Only a world-space canvas whose root has no camera of its own is projected here; the
        // others already carry their ScreenBounds.
        if (it.IsWorldSpace && it.Canvas.RootCanvas.WorldCamera == null)
        {
            // Billboard: the rectangle's centre projected, its size kept square to the view.
            box = default; pixelScale = 0;
            if (cam == null || local.Width <= 0) return false;
            var centre = (it.World0 + it.World2) * 0.5f;
            float worldWidth = Vector3.Distance(it.World0, it.World3);
            var c = cam.WorldToScreenPoint(centre, w, h);
            // A centre at or before the near plane has no usable projection, so the whole item is
            // dropped.
            if (c.Z <= cam.Near) return false;
            // Steps half the world width along the camera's right, so the pixel distance to the
            // centre is half the width on screen, hence the factor 2 below. If that distance is 25
            // pixels and the rectangle is 100 units wide, pixelScale is 25 × 2 / 100 = 0.5.
            var edge = cam.WorldToScreenPoint(centre + cam.Transform.Right * (worldWidth * 0.5f), w, h);
            pixelScale = Vector2.Distance(new Vector2(edge.X, edge.Y), new Vector2(c.X, c.Y)) * 2f / local.Width;
            float bw = local.Width * pixelScale, bh = local.Height * pixelScale;
            box = new Rect(c.X - bw * 0.5f, c.Y - bh * 0.5f, bw, bh);
            // Shadows and outlines reach a little past the box.
            float pad = 8f * pixelScale;
            if (box.XMax + pad < 0 || box.X - pad > w || box.YMax + pad < 0 || box.Y - pad > h) return false;
            return bw > 0;
        }
        else box = it.ScreenBounds;
        // The scale comes from the width, from the height when the width is zero, and is 1 when
        // both are zero. A 200-pixel box for a 100-unit rectangle gives 2.
        pixelScale = local.Width > 0 ? box.Width / local.Width : local.Height > 0 ? box.Height / local.Height : 1f;
        return box.Width > 0 || box.Height > 0;
    }

    /// <summary>
    /// Flips a y-up rectangle by its top edge: with screenH 600, Y 100 and height 50, the window
    /// row is 600 - 150 = 450.
    /// </summary>
    private RL.Rectangle ToWindow(Rect r) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    private void SetClip(bool on, Rect r)
    {
        // Nothing to do when the state is unchanged; while clipping is off the rectangle does not
        // matter. This keeps neighbouring items under one mask in a single batch.
        if (on == scissorOn && (!on || r == scissor)) return;
        // Queued vertices are drawn with the scissor in force at the flush, so they must go out
        // before it changes.
        RL.Rlgl.DrawRenderBatchActive();
        scissorOn = on;
        scissor = r;
        if (!on)
        {
            RL.Rlgl.DisableScissorTest();
            return;
        }
        // The mask in target pixels, counted from the bottom as the UI's own rectangles are.
        float s = PixelScale;
        // The low edges round down and the high edges up, so a mask never loses a partly covered
        // pixel. From 10.3 to 20.3 at scale 2 gives 20 to 41, a width of 21.
        int x = (int)MathF.Floor(r.X * s), y = (int)MathF.Floor(r.Y * s);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, (int)MathF.Ceiling(r.XMax * s) - x, (int)MathF.Ceiling(r.YMax * s) - y);
    }

    private void DrawImage(Image img, in UiDrawItem it, Rect box, float pixelScale, RL.Color? over)
    {
        var color = over ?? it.Color.ToRaylib();
        var sprite = img.Sprite;
        // Without a sprite or a loaded texture the image becomes a plain or rounded rectangle in
        // its colour, and a linear fill simply shortens the box.
        if (sprite == null || !textures.TryGet(sprite.Texture, out var tex))
        {
            if (img.Type == ImageType.Filled && img.FillAmount < 1f && img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                box = Fill(box, img, out _, default);
            float radius = img.CornerRadius * pixelScale;
            var dst = ToWindow(box);
            if (radius > 0.5f)
            {
                // Raylib takes roundness as a share of half the shorter side: a radius of 10 on a
                // 100 by 40 box gives 20 / 40 = 0.5. The clamp stops at 1, where the short ends
                // are half circles.
                float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(dst.Width, dst.Height)), 0f, 1f);
                RL.Raylib.DrawRectangleRounded(dst, roundness, 10, color);
            }
            else RL.Raylib.DrawRectangleRec(dst, color);
            return;
        }
        // Fitting comes before the type is looked at, so slices and fills work inside the fitted
        // box and not the full one.
        if (img.PreserveAspect) box = Fitted(box, sprite.Rect);
        // Sprite rectangles count from the picture's bottom; Raylib's texture rows from its top.
        var src = new RL.Rectangle(sprite.Rect.X, tex.Height - sprite.Rect.YMax, sprite.Rect.Width, sprite.Rect.Height);
        switch (img.Type)
        {
            // A sliced image without borders, like a filled one at full amount, falls through to
            // the plain stretched draw.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(tex, src, sprite.Border, box, pixelScale, color, img.FillCenter);
                break;
            case ImageType.Filled when img.FillAmount < 1f:
                if (img.FillAmount <= 0f) break;
                if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                {
                    var part = Fill(box, img, out var srcPart, src);
                    RL.Raylib.DrawTexturePro(tex, srcPart, ToWindow(part), Vector2.Zero, 0, color);
                }
                else DrawRadial(tex, src, box, img, color);
                break;
            default:
                RL.Raylib.DrawTexturePro(tex, src, ToWindow(box), Vector2.Zero, 0, color);
                break;
        }
    }

    private static Rect Fitted(Rect box, Rect sprite)
    {
        if (sprite.Width <= 0 || sprite.Height <= 0 || box.Width <= 0 || box.Height <= 0) return box;
        float aspect = sprite.Width / sprite.Height, w = box.Width, h = box.Height;
        // Shrinks whichever side is too long and centres the rest: a square sprite in a 200 by 100
        // box becomes 100 by 100, moved 50 to the right.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    // The filled part of a linear fill, on screen and in the texture.
    private static Rect Fill(Rect box, Image img, out RL.Rectangle srcPart, RL.Rectangle src)
    {
        // Box and source are cut by the same share, so the picture is revealed and not squeezed.
        // At 0.25 with origin 1, a 200-wide box keeps its right 50 pixels and the source its right
        // quarter.
        float t = img.FillAmount;
        srcPart = src;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            float w = box.Width * t;
            if (img.FillOrigin == 1)
            {
                srcPart = new RL.Rectangle(src.X + src.Width * (1 - t), src.Y, src.Width * t, src.Height);
                return new Rect(box.XMax - w, box.Y, w, box.Height);
            }
            srcPart = new RL.Rectangle(src.X, src.Y, src.Width * t, src.Height);
            return new Rect(box.X, box.Y, w, box.Height);
        }
        float h = box.Height * t;
        if (img.FillOrigin == 1)
        {
            srcPart = new RL.Rectangle(src.X, src.Y, src.Width, src.Height * t);
            return new Rect(box.X, box.YMax - h, box.Width, h);
        }
        // Filling from the bottom keeps the lowest texture rows; as rows count from the top, the
        // part starts at 1 - t of the height.
        srcPart = new RL.Rectangle(src.X, src.Y + src.Height * (1 - t), src.Width, src.Height * t);
        return new Rect(box.X, box.Y, box.Width, h);
    }

    // Nine pieces: corners keep their size (scaled to the screen), edges stretch one way, the middle both.
    private void DrawSliced(RL.Texture2D tex, RL.Rectangle src, Vector4 border, Rect box, float pixelScale, RL.Color color, bool centre)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float dl = l * pixelScale, db = b * pixelScale, dr = r * pixelScale, dt = t * pixelScale;
        // Shrinks all borders by one factor when they do not fit, so opposite corners never
        // overlap. Borders of 20 and 20 in a box 30 wide give k = 0.75, or 15 each. The small
        // floor avoids dividing by zero when there are no borders.
        float k = MathF.Min(1f, MathF.Min(box.Width / MathF.Max(1e-3f, dl + dr), box.Height / MathF.Max(1e-3f, db + dt)));
        dl *= k; dr *= k; db *= k; dt *= k;
        var dst = ToWindow(box);
        // Four cut lines per axis bound three columns and three rows. Rows run from the top, so
        // the top border comes before the bottom one in both sy and dy.
        Span<float> sx = [src.X, src.X + l, src.X + src.Width - r, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + t, src.Y + src.Height - b, src.Y + src.Height];
        Span<float> dx = [dst.X, dst.X + dl, dst.X + dst.Width - dr, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + dt, dst.Y + dst.Height - db, dst.Y + dst.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !centre) continue;
                var s = new RL.Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new RL.Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // Zero borders leave empty pieces, and oversized ones could give negative sizes,
                // which Raylib would read as a flipped source.
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                RL.Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0, color);
            }
    }

    // A radial fill as a fan from the centre, cut where the rectangle's edge meets each ray.
    private void DrawRadial(RL.Texture2D tex, RL.Rectangle src, Rect box, Image img, RL.Color color)
    {
        float span = img.FillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f } * img.FillAmount;
        float start = img.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }; // bottom, right, top, left
        // Angles grow counter-clockwise with y up, so a clockwise fill steps downwards from its
        // start.
        float dir = img.FillClockwise ? -1f : 1f;
        // One triangle per 7.5 degrees or so, but at least two: half of a Radial180 spans 90
        // degrees and takes 12.
        int steps = Math.Max(2, (int)(span / 7.5f));
        var c = box.Center;
        float hw = box.Width * 0.5f, hh = box.Height * 0.5f;
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Triangles);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(start + dir * span * i / steps);
            Vertex(c);
            if (dir < 0) { Vertex(prev); Vertex(next); } else { Vertex(next); Vertex(prev); }
            prev = next;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());

        Vector2 EdgePoint(float degrees)
        {
            float a = degrees * Mathf.Deg2Rad, cx = MathF.Cos(a), cy = MathF.Sin(a);
            // The ray leaves the box at the nearer of the vertical and horizontal edges. At 45
            // degrees in a 200 by 100 box the limits are 141 and 71, so the point lies 50 right
            // and 50 up. Near-zero components count as never reaching their edge.
            float k = MathF.Min(MathF.Abs(cx) > 1e-5f ? hw / MathF.Abs(cx) : float.MaxValue, MathF.Abs(cy) > 1e-5f ? hh / MathF.Abs(cy) : float.MaxValue);
            return new Vector2(c.X + cx * k, c.Y + cy * k);
        }

        void Vertex(Vector2 p)
        {
            float u = (p.X - box.X) / MathF.Max(1e-3f, box.Width), v = (p.Y - box.Y) / MathF.Max(1e-3f, box.Height);
            // Maps the point's place in the box to the sprite's part of the texture, as the 0 to 1
            // coordinates rlgl expects; v is turned over because src counts rows from the top.
            RL.Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (src.Y + (1 - v) * src.Height) / tex.Height);
            RL.Rlgl.Vertex2f(p.X, screenH - p.Y);
        }
    }

    private void DrawRaw(RawImage raw, in UiDrawItem it, Rect box, RL.Color? over)
    {
        var color = over ?? it.Color.ToRaylib();
        if (raw.Texture == null || !textures.TryGet(raw.Texture, out var tex)) { RL.Raylib.DrawRectangleRec(ToWindow(box), color); return; }
        var uv = raw.UvRect;
        // UvRect is in 0 to 1 units from the bottom: the lower half (Y 0, height 0.5) of a texture
        // 100 high starts at row 50.
        var src = new RL.Rectangle(uv.X * tex.Width, (1 - uv.YMax) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        RL.Raylib.DrawTexturePro(tex, src, ToWindow(box), Vector2.Zero, 0, color);
    }

    private void DrawText(Text t, in UiDrawItem it, Rect box, float pixelScale, RL.Color? over)
    {
        if (t.Value.Length == 0) return;
        var layout = t.Layout;
        var local = t.RectTransform.Rect;
        float fontPx = layout.FontSize * pixelScale;
        if (fontPx < 1f) return;
        float alpha = it.Color.A;
        var baseColor = over ?? it.Color.ToRaylib();
        var lines = layout.Lines;
        var runs = layout.Runs;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Line boxes are local units, y up: map the box's top edge to window rows.
            float top = box.Y + (line.Bounds.YMax - local.Y) * pixelScale;
            float lineH = line.Bounds.Height * pixelScale;
            // Centres the font's line height in the line box: a 30-pixel box with 24-pixel glyph
            // lines starts 3 pixels lower. A box that is too small moves the text up by half the
            // excess.
            float glyphTop = screenH - top + (lineH - TextPainter.LineHeight(fontPx)) * 0.5f;
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                if (run.Length == 0) continue;
                // An override beats the run's own colour, so a shadow under coloured text stays
                // one colour. Coloured runs are given the item's alpha and therefore fade with the
                // rest.
                var col = over ?? (run.HasColor ? run.Color.ToRaylib(alpha) : baseColor);
                float x = box.X + (run.X - local.X) * pixelScale;
                text.DrawLine(layout.Slice(run.Start, run.Length), new Vector2(x, glyphTop), fontPx, col);
            }
        }
    }

    // Quads built by the graphic itself (UI particles), mapped from local units into the item's box.
    private void DrawMesh(MeshGraphic m, in UiDrawItem it, Rect box, float pixelScale, RL.Color? over)
    {
        var verts = m.Vertices;
        if (verts.Count < 4) return;
        var local = m.RectTransform.Rect;
        uint texId = m.MainTexture != null && textures.TryGet(m.MainTexture, out var tex) ? tex.Id : RL.Rlgl.GetTextureIdDefault();
        var tint = over ?? it.Color.ToRaylib();
        // Culling is a state of the whole batch, so what is already queued must be drawn before it
        // is turned off.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetTexture(texId);
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        // Takes whole quads only; with 10 vertices the last 2 are ignored.
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                // Multiplies vertex colour by tint on the 0 to 255 scale, so a tint of 255 leaves
                // it alone and 200 under 128 gives 100.
                RL.Rlgl.Color4ub((byte)(v.R * tint.R / 255), (byte)(v.G * tint.G / 255), (byte)(v.B * tint.B / 255), (byte)(v.A * tint.A / 255));
                RL.Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                float x = box.X + (v.Position.X - local.X) * pixelScale;
                float y = box.Y + (v.Position.Y - local.Y) * pixelScale;
                RL.Rlgl.Vertex2f(x, screenH - y);
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        // Flipping rows turns the quads' winding around; draw them before culling comes back on.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }
}
