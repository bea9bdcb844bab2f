using System.Numerics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// Draws the 3D part of a frame from a camera: lit shapes, blob shadows, lines, particles and
/// 3D texts. The world is left-handed (+X right, +Y up, +Z forward) and OpenGL right-handed; the
/// view matrix flips Z, so +X stays on the right of the picture and faces' winding turns over
/// (hence front-face culling while drawing meshes).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Round meshes come in four levels of detail, picked by how many pixels the shape's radius covers:
    // under software OpenGL the vertex stage runs on one thread and dominates a crowded frame, and a
    // figure at the playing camera is a few dozen pixels tall. The last level is for the thinnest things
    // (a figure's arms, a cup on a tray, anything far off): a hexagon a few pixels round is off a circle
    // by under half a pixel.
    internal const int Lods = 4;
    internal static readonly float[] LodPixels = { 28f, 12f, 4.5f }; // radius in pixels from which a level is used
    internal static readonly int[] LodSlices = { 18, 12, 8, 6 };
    internal static readonly int[] SphereRings = { 10, 7, 5, 4 }, SphereSlices = { 16, 12, 8, 6 };
    internal static readonly int[] CapRings = { 5, 3, 2, 1 };

    private readonly RL.Mesh cube, plane;
    private readonly RL.Mesh[] cylinder = new RL.Mesh[Lods], sphere = new RL.Mesh[Lods], cone = new RL.Mesh[Lods],
        tube = new RL.Mesh[Lods], capTop = new RL.Mesh[Lods], capBottom = new RL.Mesh[Lods];
    private readonly LitShader lit;
    private RL.Material material;
    private readonly RL.Texture2D blob;
    private readonly TextPainter text;
    private readonly ShapeDrawOrder order = new();
    private readonly List<TextMesh> overlayTexts = new();
    private readonly TextFarFirst textFarFirst = new();
    // How strongly a hidden figure shows through what hides it.
    private const float SilhouetteAlpha = 0.45f;
    private readonly InstanceList cubes = new(), planes = new();
    private readonly InstanceList[] cylinders = Lists(), spheres = Lists(), cones = Lists(), tubes = Lists(), capTops = Lists(), capBottoms = Lists();
    private ViewFrustum view;

    /// <summary>Shifts the view in camera space for this frame (x right, y up); the camera itself stays.</summary>
    public Vector2 ViewOffset { get; set; }

    public int LastDrawCalls { get; private set; }
    public int LastInstances { get; private set; }
    /// <summary>Solids, shadows, line segments, particles and texts left out last frame for lying off screen.</summary>
    public int LastCulled { get; private set; }
    /// <summary>Triangles sent to the instanced draws last frame.</summary>
    public int LastTriangles { get; private set; }

    public SceneRenderer(TextPainter text)
    {
        this.text = text;
        cube = ShapeMeshes.Cube();
        plane = ShapeMeshes.Plane();
        for (int l = 0; l < Lods; l++)
        {
            cylinder[l] = ShapeMeshes.Cylinder(LodSlices[l]);
            sphere[l] = ShapeMeshes.Sphere(SphereRings[l], SphereSlices[l]);
            cone[l] = ShapeMeshes.Cone(LodSlices[l]);
            tube[l] = ShapeMeshes.Tube(LodSlices[l]);
            capTop[l] = ShapeMeshes.HalfSphere(CapRings[l], SphereSlices[l], upper: true);
            capBottom[l] = ShapeMeshes.HalfSphere(CapRings[l], SphereSlices[l], upper: false);
        }
        lit = new LitShader();
        material = RL.Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        var img = RL.Raylib.GenImageGradientRadial(64, 64, 0.15f, new RL.Color(0, 0, 0, 150), new RL.Color(0, 0, 0, 0));
        blob = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(blob, RL.TextureFilter.Bilinear);
    }

    private static InstanceList[] Lists()
    {
        var a = new InstanceList[Lods];
        for (int i = 0; i < Lods; i++) a[i] = new InstanceList();
        return a;
    }

    /// <summary>The view matrix for OpenGL: world to camera space, then Z flipped.</summary>
    public static Matrix4x4 ViewMatrix(Camera cam) => cam.WorldToCamera * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>OpenGL projection (row-vector form) for a screen of the given aspect.</summary>
    public static Matrix4x4 ProjectionMatrix(Camera cam, float aspect)
    {
        float n = cam.Near, f = cam.Far;
        if (cam.Orthographic)
        {
            float hh = cam.OrthographicHalfHeight(aspect);
            return new Matrix4x4(
                1f / (hh * aspect), 0, 0, 0,
                0, 1f / hh, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float tv = cam.TanHalfVertical(aspect);
        return new Matrix4x4(
            1f / (tv * aspect), 0, 0, 0,
            0, 1f / tv, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    public void Draw(RenderRegistry reg, Camera cam, int width, int height)
    {
        LastDrawCalls = 0;
        LastInstances = 0;
        LastCulled = 0;
        LastTriangles = 0;
        view = new ViewFrustum(cam, width, height);
        float aspect = width / (float)Math.Max(1, height);
        var light = reg.MainLight;
        if (light != null)
        {
            var c = light.Color;
            float k = light.Intensity;
            lit.SetLight(light.Direction, new Vector3(c.R, c.G, c.B) * k, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        }
        else lit.SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), new Vector3(0.9f), new Vector3(0.4f));

        // BeginMode3D flushes the 2D batch and enables the depth test; the matrices are ours.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ProjectionMatrix(cam, aspect)));
        var modelView = ViewMatrix(cam);
        if (ViewOffset != Vector2.Zero) modelView *= Matrix4x4.CreateTranslation(-ViewOffset.X, -ViewOffset.Y, 0f);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(modelView));

        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(0); // front: the flipped view turns the meshes' winding over
        var shapes = reg.shapes;
        order.Sort(shapes);
        DrawPass(order.Solids);

        // Flat, see-through things over the solids, with no depth writes so they never hide each other: shadows on
        // the floor and labels. Before the figures that show through, so a label never covers the avatar.
        var camT = cam.Transform;
        var right = camT.Right; var up = camT.Up; var camPos = camT.Position;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        DrawBlobShadows(shapes);
        DrawTexts(reg.texts, cam, width, height, overWorld: false);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(0);

        if (order.Silhouettes.Count > 0)
        {
            // Faint and over everything drawn so far; the solid pass after it repaints the parts nothing hides.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.DisableDepthMask();
            DrawPass(order.Silhouettes, SilhouetteAlpha);
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableDepthTest();
            DrawPass(order.ShownThrough);
        }
        DrawPass(order.Transparent);
        RL.Rlgl.SetCullFace(1);
        RL.Rlgl.DisableBackfaceCulling();

        // Lines and particles over everything solid, no depth writes.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        DrawLines(reg.lines, camPos);
        DrawParticles(reg.emitters, right, up);
        RL.Rlgl.DrawRenderBatchActive();
        DrawOverWorld(reg.texts, cam, width, height);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
    }

    // Labels that nothing may hide: their plates one by one, farthest first, then their texts the same way.
    private void DrawOverWorld(List<TextMesh> texts, Camera cam, int width, int height)
    {
        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        overlayTexts.Clear();
        for (int i = 0; i < texts.Count; i++) if (texts[i].DrawsOverWorld) overlayTexts.Add(texts[i]);
        if (order.Overlay.Count == 0 && overlayTexts.Count == 0) return;
        RL.Rlgl.DisableDepthTest();
        if (order.Overlay.Count > 0)
        {
            order.SortOverlay(camPos, forward);
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.SetCullFace(0);
            // One instanced draw per mesh, the instances in their far-to-near order: a draw paints its instances
            // in order, so with no depth test the nearer plate lands on top. (Plates are cubes; other shapes keep
            // their order among their own kind.)
            ClearInstances();
            var list = order.Overlay;
            for (int i = 0; i < list.Count; i++) AddShape(list[i], 1f);
            FlushInstancesInOrder();
            RL.Rlgl.SetCullFace(1);
            RL.Rlgl.DisableBackfaceCulling();
        }
        if (overlayTexts.Count > 1)
        {
            textFarFirst.Position = camPos;
            textFarFirst.Forward = forward;
            overlayTexts.Sort(textFarFirst);
        }
        DrawTexts(overlayTexts, cam, width, height, overWorld: true);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
    }

    private sealed class TextFarFirst : IComparer<TextMesh>
    {
        public Vector3 Position, Forward;

        public int Compare(TextMesh? a, TextMesh? b)
            => ShapeDrawOrder.ViewDepth(b!.Transform.Position, Position, Forward).CompareTo(ShapeDrawOrder.ViewDepth(a!.Transform.Position, Position, Forward));
    }

    private void DrawPass(List<ShapeRenderer> list, float alpha = 1f)
    {
        if (list.Count == 0) return;
        ClearInstances();
        for (int i = 0; i < list.Count; i++) AddShape(list[i], alpha);
        FlushInstances();
    }

    private void AddShape(ShapeRenderer s, float alpha)
    {
        var m = s.ShapeToWorld;
        // The unit shape fits in the unit cube: its world axes bound it.
        float ax = new Vector3(m.M11, m.M12, m.M13).Length(), ay = new Vector3(m.M21, m.M22, m.M23).Length(), az = new Vector3(m.M31, m.M32, m.M33).Length();
        if (!view.Sees(m.Translation, 0.5f * MathF.Sqrt(ax * ax + ay * ay + az * az), out float depth)) { LastCulled++; return; }
        var c = s.DrawColor;
        if (alpha < 1f) c = c with { A = c.A * alpha };
        float round = 0.5f * MathF.Max(ax, az);
        switch (s.Shape)
        {
            case PrimitiveShape.Cube: cubes.Add(m, c, MathF.Max(ax * az, ay * MathF.Max(ax, az))); break;
            case PrimitiveShape.Plane: planes.Add(m, c, ax * az); break;
            case PrimitiveShape.Sphere: spheres[Lod(0.5f * MathF.Max(round * 2f, ay), depth)].Add(m, c); break;
            case PrimitiveShape.Cylinder: cylinders[Lod(round, depth)].Add(m, c); break;
            case PrimitiveShape.Cone: cones[Lod(round, depth)].Add(m, c); break;
            case PrimitiveShape.Capsule: AddCapsule(m, c, round, ay, Lod(round, depth)); break;
        }
    }

    private int Lod(float radius, float depth)
    {
        float px = radius * view.PixelsPerUnit(depth);
        int lod = 0;
        while (lod < LodPixels.Length && px < LodPixels[lod]) lod++;
        return lod;
    }

    // A capsule is an open tube with two round caps; the caps stay round however the shape is stretched.
    private void AddCapsule(Matrix4x4 m, Color c, float radius, float height, int lod)
    {
        float k = height > 1e-5f ? Math.Clamp(2f * radius / height, 0f, 1f) : 1f;
        if (k >= 0.999f) { spheres[lod].Add(m, c); return; }
        float half = 0.5f - k * 0.5f;
        tubes[lod].Add(Matrix4x4.CreateScale(1, 1f - k, 1) * m, c);
        var cap = Matrix4x4.CreateScale(1, k, 1);
        capTops[lod].Add(cap * Matrix4x4.CreateTranslation(0, half, 0) * m, c);
        capBottoms[lod].Add(cap * Matrix4x4.CreateTranslation(0, -half, 0) * m, c);
    }

    private void ClearInstances()
    {
        cubes.Clear(); planes.Clear();
        for (int l = 0; l < Lods; l++)
        {
            cylinders[l].Clear(); spheres[l].Clear(); cones[l].Clear(); tubes[l].Clear(); capTops[l].Clear(); capBottoms[l].Clear();
        }
    }

    // Software OpenGL shades a pixel only when it passes the depth test, so what lies on top goes first: the
    // small round things (figures, goods), then boxes and planes by their largest face, the floor they stand on last.
    private void FlushInstances()
    {
        for (int l = 0; l < Lods; l++)
        {
            Draw(spheres[l], sphere[l]); Draw(capTops[l], capTop[l]); Draw(capBottoms[l], capBottom[l]);
            Draw(tubes[l], tube[l]); Draw(cylinders[l], cylinder[l]); Draw(cones[l], cone[l]);
        }
        cubes.Sort(); planes.Sort();
        Draw(cubes, cube); Draw(planes, plane);
    }

    private void FlushInstancesInOrder()
    {
        for (int l = 0; l < Lods; l++)
        {
            Draw(spheres[l], sphere[l]); Draw(capTops[l], capTop[l]); Draw(capBottoms[l], capBottom[l]);
            Draw(tubes[l], tube[l]); Draw(cylinders[l], cylinder[l]); Draw(cones[l], cone[l]);
        }
        Draw(cubes, cube); Draw(planes, plane);
    }

    private void Draw(InstanceList list, RL.Mesh mesh)
    {
        if (list.Count == 0) return;
        fixed (Matrix4x4* p = list.Items) RL.Raylib.DrawMeshInstanced(mesh, material, p, list.Count);
        LastDrawCalls++;
        LastInstances += list.Count;
        LastTriangles += mesh.TriangleCount * list.Count;
    }

    // How far the shadow's ellipse reaches past the footprint's half sides (about the square root of two: its edge
    // then passes near the corners, where the soft texture has faded).
    private const float ShadowSpread = 1.375f;

    private void DrawBlobShadows(List<ShapeRenderer> shapes)
    {
        RL.Rlgl.SetTexture(blob.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.CastsBlobShadow || !s.IsDrawn) continue;
            var c = s.ShadowCenter;
            // The soft disc stretched over the shape's footprint and turned with it: an ellipse whose edge passes
            // about the footprint's corners, so a long bench lies in a long shadow, not a round halo.
            s.GetShadowFootprint(out var hu, out var hv);
            hu *= ShadowSpread;
            hv *= ShadowSpread;
            float r = MathF.Sqrt(hu.LengthSquared() + hv.LengthSquared());
            if (r < 1e-4f) continue;
            if (!view.Sees(c, r)) { LastCulled++; continue; }
            float y = c.Y + 0.012f;
            RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex3f(c.X - hu.X - hv.X, y, c.Z - hu.Y - hv.Y);
            RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex3f(c.X - hu.X + hv.X, y, c.Z - hu.Y + hv.Y);
            RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex3f(c.X + hu.X + hv.X, y, c.Z + hu.Y + hv.Y);
            RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex3f(c.X + hu.X - hv.X, y, c.Z + hu.Y - hv.Y);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    private void DrawLines(List<LineRenderer> lines, Vector3 camPos)
    {
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            int n = l.Positions.Count;
            if (n < 2 || l.Width <= 0) continue;
            var col = l.Color.ToRaylib();
            RL.Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            float hw = l.Width * 0.5f;
            var prev = l.WorldPosition(0);
            for (int p = 1; p < n; p++)
            {
                var next = l.WorldPosition(p);
                var dir = next - prev;
                if (dir.LengthSquared() < 1e-10f) continue;
                if (!view.Sees((prev + next) * 0.5f, dir.Length() * 0.5f + hw)) { LastCulled++; prev = next; continue; }
                var toCam = camPos - (prev + next) * 0.5f;
                var side = Vector3.Cross(dir, toCam);
                if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitY);
                side = Vector3.Normalize(side) * hw;
                Quad(prev - side, prev + side, next + side, next - side);
                prev = next;
            }
        }
        RL.Rlgl.End();
    }

    private void DrawParticles(List<ParticleEmitter> emitters, Vector3 right, Vector3 up)
    {
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        for (int e = 0; e < emitters.Count; e++)
        {
            // A hidden material leaves the particles to the UI copy that draws them.
            if (emitters[e].Material is { IsHidden: true }) continue;
            var list = emitters[e].Particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                if (!view.Sees(p.Position, p.Size * 0.71f)) { LastCulled++; continue; }
                var col = p.Color.ToRaylib();
                RL.Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                var r = right * (p.Size * 0.5f); var u = up * (p.Size * 0.5f);
                Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
            }
        }
        RL.Rlgl.End();
    }

    private void DrawTexts(List<TextMesh> texts, Camera cam, int width, int height, bool overWorld)
    {
        var camT = cam.Transform;
        var right = camT.Right; var up = camT.Up;
        var camPos = camT.Position; var camRot = camT.Rotation;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.DrawsOverWorld != overWorld || string.IsNullOrEmpty(t.Text) || t.Size <= 0) continue;
            var at = InsideWindow(t, cam, camPos, camRot, right, width, height);
            if (t.OutlineWidth > 0f)
            {
                // The rim: the text drawn eight times round its place in the outline colour, the letters over it.
                float w = t.OutlineWidth * t.Size;
                var rim = t.OutlineColor.ToRaylib();
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Billboard.DrawText(text, t.Text, at + (right * MathF.Cos(a) + up * MathF.Sin(a)) * w, t.Size, right, up, rim, view);
                }
            }
            if (!Billboard.DrawText(text, t.Text, at, t.Size, right, up, t.Color.ToRaylib(), view)) LastCulled++;
        }
    }

    /// <summary>Pixels a label keeps from the window's left and right edges when it is slid in.</summary>
    internal const float LabelEdgeMargin = 6f;

    // Where a label is drawn: at its place, slid sideways (along the view's right) just far enough that the whole
    // word shows when some of it would show cut at the left or right edge of the window. A label wider than the
    // window, or wholly outside it, stays where it is.
    private Vector3 InsideWindow(TextMesh t, Camera cam, Vector3 camPos, Quaternion camRot, Vector3 right, int width, int height)
    {
        var at = t.Transform.Position;
        var centre = cam.WorldToScreenPoint(at, camPos, camRot, width, height);
        if (centre.Z <= cam.Near || centre.Y < 0 || centre.Y > height) return at;
        var atlas = text.Atlas;
        atlas.Require(t.Text);
        float half = 0.5f * text.LineWidth(t.Text, atlas.BakeSize) * (t.Size / atlas.BakeSize);
        var end = cam.WorldToScreenPoint(at + right * half, camPos, camRot, width, height);
        float halfPixels = MathF.Abs(end.X - centre.X);
        if (halfPixels < 1e-3f) return at;
        float shift = LabelShift(centre.X, halfPixels, width);
        return shift == 0f ? at : at + right * (shift * half / halfPixels);
    }

    /// <summary>
    /// Pixels to move a label whose middle is at <paramref name="centreX"/> and which reaches
    /// <paramref name="halfPixels"/> either side, so that it lies whole in a window <paramref name="width"/> wide:
    /// 0 when it already does, when it lies wholly outside, or when it is wider than the window.
    /// </summary>
    internal static float LabelShift(float centreX, float halfPixels, float width)
    {
        if (2f * (halfPixels + LabelEdgeMargin) > width) return 0f;
        if (centreX + halfPixels <= 0 || centreX - halfPixels >= width) return 0f;
        if (centreX - halfPixels < LabelEdgeMargin) return LabelEdgeMargin - (centreX - halfPixels);
        if (centreX + halfPixels > width - LabelEdgeMargin) return width - LabelEdgeMargin - (centreX + halfPixels);
        return 0f;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        RL.Rlgl.Vertex3f(a.X, a.Y, a.Z);
        RL.Rlgl.Vertex3f(b.X, b.Y, b.Z);
        RL.Rlgl.Vertex3f(c.X, c.Y, c.Z);
        RL.Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    public void Dispose()
    {
        RL.Raylib.UnloadMesh(cube); RL.Raylib.UnloadMesh(plane);
        for (int l = 0; l < Lods; l++)
        {
            RL.Raylib.UnloadMesh(cylinder[l]); RL.Raylib.UnloadMesh(sphere[l]); RL.Raylib.UnloadMesh(cone[l]);
            RL.Raylib.UnloadMesh(tube[l]); RL.Raylib.UnloadMesh(capTop[l]); RL.Raylib.UnloadMesh(capBottom[l]);
        }
        RL.Raylib.UnloadTexture(blob);
        lit.Dispose();
    }
}
