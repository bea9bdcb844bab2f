/*
 * Draws a DrawBenchmark.Plan straight through Raylib, with no engine objects to update. The
 * constructor loads the meshes, shader and shadow texture and turns the still shapes into
 * matrices; Frame then empties the instance lists, refills them through Add, sends them off
 * through Draw and finishes with shadows and HUD. The fair flag, fixed at construction, decides
 * whether Add passes a solid on to AddFair and which lists Frame draws. An open window is needed
 * from construction until Dispose.
 */
using System.Numerics;
using Kolvex.Desktop;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Bench;

/// <summary>
/// The yardstick: the benchmark's scene as a plain Raylib program would draw it, with the renderer's own meshes
/// and lit shader through Raylib's instanced drawing, one call per mesh, the transforms of the still shapes
/// worked out once. It knows nothing of the scene graph. Plain, it draws every mesh at full detail, leaves
/// nothing out and draws the floor first; fair, it does what the renderer does to the same scene: the same
/// levels of detail by the pixels a shape's radius covers, shapes off screen left out, and the small round
/// things first, boxes by their largest face, the floor last.
/// </summary>
internal sealed unsafe class PlainScene : IDisposable
{
    private readonly DrawBenchmark.Plan plan;
    private readonly RL.Font font;
    /// <summary>
    /// Full-detail meshes for the plain run. The fair run shares the cube and plane, which have no
    /// levels of detail.
    /// </summary>
    private readonly RL.Mesh cube, plane, cylinder, sphere, cone, tube, capTop, capBottom;
    private readonly bool fair;
    private readonly int width, height;
    /// <summary>
    /// One mesh per level of detail, indexed by what Lod returns; level 0 serves the shapes largest
    /// on screen.
    /// </summary>
    private readonly RL.Mesh[] cylinderL = new RL.Mesh[SceneRenderer.Lods], sphereL = new RL.Mesh[SceneRenderer.Lods], coneL = new RL.Mesh[SceneRenderer.Lods],
        tubeL = new RL.Mesh[SceneRenderer.Lods], capTopL = new RL.Mesh[SceneRenderer.Lods], capBottomL = new RL.Mesh[SceneRenderer.Lods];
    /// <summary>
    /// Matches the mesh arrays index for index: instances in spheresL[k] are drawn with sphereL[k].
    /// </summary>
    private readonly InstanceList[] cylindersL = Lists(), spheresL = Lists(), conesL = Lists(), tubesL = Lists(), capTopsL = Lists(), capBottomsL = Lists();
    /// <summary>
    /// Read by AddFair and Lod, so Frame sets it before adding the first solid.
    /// </summary>
    private ViewFrustum view;
    /// <summary>Solids left out last frame for lying off screen (fair only).</summary>
    public int LastCulled { get; private set; }
    /// <summary>Triangles sent to the instanced draws last frame.</summary>
    public int LastTriangles { get; private set; }
    private readonly LitShader lit = new();
    private RL.Material material;
    private readonly RL.Texture2D blob;
    /// <summary>
    /// The plain run fills these; the fair run uses just cubes and planes and sorts its round
    /// shapes into the lists per level.
    /// </summary>
    private readonly InstanceList cubes = new(), planes = new(), cylinders = new(), spheres = new(), cones = new(), tubes = new(), capTops = new(), capBottoms = new();
    /// <summary>
    /// Matrices of the shapes that don't move, reused on every frame; the figures bob, so theirs
    /// are worked out anew.
    /// </summary>
    private readonly List<(PrimitiveShape Kind, Matrix4x4 M, Color C)> still = new();
    private static readonly Color Blue = new(0.2f, 0.45f, 0.85f), Skin = new(0.98f, 0.8f, 0.65f);

    /// <summary>
    /// Width and height set the aspect ratio, the culling and the pixel sizes behind the levels of
    /// detail, so they should match the window.
    /// </summary>
    public PlainScene(DrawBenchmark.Plan plan, RL.Font font, bool fair = false, int width = 540, int height = 960)
    {
        this.plan = plan;
        this.font = font;
        this.fair = fair;
        this.width = width;
        this.height = height;
        for (int k = 0; k < SceneRenderer.Lods; k++)
        {
            cylinderL[k] = ShapeMeshes.Cylinder(SceneRenderer.LodSlices[k]);
            sphereL[k] = ShapeMeshes.Sphere(SceneRenderer.SphereRings[k], SceneRenderer.SphereSlices[k]);
            coneL[k] = ShapeMeshes.Cone(SceneRenderer.LodSlices[k]);
            tubeL[k] = ShapeMeshes.Tube(SceneRenderer.LodSlices[k]);
            capTopL[k] = ShapeMeshes.HalfSphere(SceneRenderer.CapRings[k], SceneRenderer.SphereSlices[k], upper: true);
            capBottomL[k] = ShapeMeshes.HalfSphere(SceneRenderer.CapRings[k], SceneRenderer.SphereSlices[k], upper: false);
        }
        // The caps have 5 rings, half the sphere's 10, and the same 16 slices, so a capsule's ends
        // are as fine as a whole sphere.
        cube = ShapeMeshes.Cube(); plane = ShapeMeshes.Plane(); cylinder = ShapeMeshes.Cylinder(18); sphere = ShapeMeshes.Sphere(10, 16);
        cone = ShapeMeshes.Cone(18); tube = ShapeMeshes.Tube(18);
        capTop = ShapeMeshes.HalfSphere(5, 16, upper: true); capBottom = ShapeMeshes.HalfSphere(5, 16, upper: false);
        material = RL.Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        // A soft round spot, black at the centre with alpha 150 and fading to clear. The image
        // lives in main memory and can go once the texture has been uploaded.
        var img = RL.Raylib.GenImageGradientRadial(64, 64, 0.15f, new RL.Color(0, 0, 0, 150), new RL.Color(0, 0, 0, 0));
        blob = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        foreach (var s in plan.Shapes)
            still.Add((s.Kind, Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Position), s.Color));
    }

    /// <summary>One frame; without <paramref name="ui"/> the 3D part alone, to set beside the renderer's.</summary>
    public void Frame(float t, bool ui = true)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(plan.Camera.ClearColor.ToRaylib());
        // This camera is a placeholder: BeginMode3D sets up the 3D state and depth test, and the
        // two matrices it computes are replaced below with the renderer's, so that both programs
        // show the same view.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, RL.CameraProjection.Perspective));
        // System.Numerics lays matrices out for row vectors and Raylib for column vectors, hence
        // the transpose. The cast matters too: 540 / 960 in whole numbers would be 0 instead of
        // 0.5625.
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(SceneRenderer.ProjectionMatrix(plan.Camera, width / (float)height)));
        view = new ViewFrustum(plan.Camera, width, height);
        LastCulled = 0;
        LastTriangles = 0;
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(SceneRenderer.ViewMatrix(plan.Camera)));
        var l = plan.Light;
        lit.SetLight(l.Direction, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B));
        // The lists live from frame to frame; left uncleared, they would draw the earlier frames'
        // solids again.
        cubes.Clear(); planes.Clear(); cylinders.Clear(); spheres.Clear(); cones.Clear(); tubes.Clear(); capTops.Clear(); capBottoms.Clear();
        for (int k = 0; k < SceneRenderer.Lods; k++)
        {
            cylindersL[k].Clear(); spheresL[k].Clear(); conesL[k].Clear(); tubesL[k].Clear(); capTopsL[k].Clear(); capBottomsL[k].Clear();
        }
        foreach (var (kind, m, c) in still) Add(kind, m, c);
        // The absolute sine repeats once per step, so the height runs from 0 up to BobHeight and
        // back StepsPerSecond times a second. All the figures bob together.
        float bob = MathF.Abs(MathF.Sin(t * FigurePose.StepsPerSecond * MathF.PI)) * FigurePose.BobHeight;
        foreach (var f in plan.Figures)
        {
            var at = f + new Vector3(0, bob, 0);
            // Body, head and two arms, unrotated. The body is 1.1 high with its centre at 0.55, so
            // its foot rests at the figure's own height.
            Add(PrimitiveShape.Capsule, Part(at, new Vector3(0, 0.55f, 0), new Vector3(0.55f, 1.1f, 0.45f)), Blue);
            Add(PrimitiveShape.Sphere, Part(at, new Vector3(0, 1.35f, 0), new Vector3(0.45f)), Skin);
            Add(PrimitiveShape.Capsule, Part(at, new Vector3(-0.36f, 0.9f, 0), new Vector3(0.16f, 0.6f, 0.16f)), Skin);
            Add(PrimitiveShape.Capsule, Part(at, new Vector3(0.36f, 0.9f, 0), new Vector3(0.16f, 0.6f, 0.16f)), Skin);
        }
        RL.Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 back faces. The setting holds for the instanced meshes
        // and goes back to 1 before the shadow quads.
        RL.Rlgl.SetCullFace(0);
        if (fair)
        {
            // Solids drawn early fill the depth buffer, so hidden pixels of later ones can be
            // rejected before they are shaded. The floor lies behind nearly everything and gains
            // most from coming last.
            for (int k = 0; k < SceneRenderer.Lods; k++)
            {
                Draw(spheresL[k], sphereL[k]); Draw(capTopsL[k], capTopL[k]); Draw(capBottomsL[k], capBottomL[k]);
                Draw(tubesL[k], tubeL[k]); Draw(cylindersL[k], cylinderL[k]); Draw(conesL[k], coneL[k]);
            }
            // Sorts by the face area that AddFair passed as the key.
            cubes.Sort(); planes.Sort();
            Draw(cubes, cube); Draw(planes, plane);
        }
        else
        {
            // With the floor first, its pixels are shaded even where a solid covers them
            // afterwards.
            Draw(planes, plane); Draw(cubes, cube); Draw(cylinders, cylinder); Draw(spheres, sphere); Draw(cones, cone);
            Draw(tubes, tube); Draw(capTops, capTop); Draw(capBottoms, capBottom);
        }
        RL.Rlgl.SetCullFace(1);
        // rlgl gathers vertices and draws them later, so whatever is waiting has to go out before
        // the depth mask changes.
        RL.Rlgl.DrawRenderBatchActive();
        // The shadows are still tested against depth, so solids hide them, but they write none of
        // their own and can blend where they overlap.
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.SetTexture(blob.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        // The radius grows with the wider ground side: a size of 0.8 gives 0.55 x 0.8 x 1.25 =
        // 0.55.
        foreach (var s in plan.Shapes) if (s.Shadow) Shadow(s.Position, 0.55f * MathF.Max(s.Size.X, s.Size.Z) * 1.25f);
        // Uses the ground point rather than the bobbing one, so the shadow stays put; 0.55 is the
        // body's width.
        foreach (var f in plan.Figures) Shadow(f, 0.55f * 0.55f * 1.25f);
        // (Shadows are a few flat quads either way: the fair run leaves them as they are.)
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        // The quads must be drawn while the depth mask is still off.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndMode3D();
        if (ui)
        {
            // Raylib measures y from the top, so a box's upper edge becomes 960 - YMax: image 0
            // ends at 60 and starts at 900. Roundness 0.4 on a height of 50 is a corner radius of
            // 10, and the colour is the HUD's 0.1, 0.15, 0.25, 0.8 in bytes.
            foreach (var box in plan.Images)
                RL.Raylib.DrawRectangleRounded(new RL.Rectangle(box.X, 960 - box.YMax, box.Width, box.Height), 0.4f, 10, new RL.Color(26, 38, 64, 204));
            // The same flip: text 0 reaches up to 952 and so starts 8 pixels below the top.
            foreach (var (box, text) in plan.Texts)
                RL.Raylib.DrawTextEx(font, text, new Vector2(box.X, 960 - box.YMax), 22, 0, RL.Color.White);
        }
        RL.Raylib.EndDrawing();
    }

    /// <summary>
    /// Scaling comes before moving, so the offset is not stretched by the part's size.
    /// </summary>
    private static Matrix4x4 Part(Vector3 figure, Vector3 offset, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(figure + offset);

    private void Add(PrimitiveShape kind, Matrix4x4 m, Color c)
    {
        if (fair) { AddFair(kind, m, c); return; }
        switch (kind)
        {
            case PrimitiveShape.Cube: cubes.Add(m, c); break;
            case PrimitiveShape.Plane: planes.Add(m, c); break;
            case PrimitiveShape.Cylinder: cylinders.Add(m, c); break;
            case PrimitiveShape.Sphere: spheres.Add(m, c); break;
            case PrimitiveShape.Cone: cones.Add(m, c); break;
            case PrimitiveShape.Capsule:
                // Here k is the share of the height that the two caps take up. The body, 0.55 x
                // 1.1 x 0.45, has radius 0.275, so k = 0.5 and half = 0.25: the tube fills the
                // middle half and the caps, squashed to k, sit at 0.25 above and below the centre.
                // Reading M11, M22 and M33 as sizes holds because these matrices have no rotation.
                float radius = 0.5f * MathF.Max(m.M11, m.M33), k = Math.Clamp(2f * radius / m.M22, 0f, 1f), half = 0.5f - k * 0.5f;
                tubes.Add(Matrix4x4.CreateScale(1, 1f - k, 1) * m, c);
                capTops.Add(Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, half, 0) * m, c);
                capBottoms.Add(Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, -half, 0) * m, c);
                break;
        }
    }

    // What a careful program does per shape: leave it out off screen, pick its detail from its size on screen.
    private void AddFair(PrimitiveShape kind, Matrix4x4 m, Color c)
    {
        // The lengths of the first three rows are the sizes along the shape's axes, and stay so if
        // it is rotated.
        float ax = new Vector3(m.M11, m.M12, m.M13).Length(), ay = new Vector3(m.M21, m.M22, m.M23).Length(), az = new Vector3(m.M31, m.M32, m.M33).Length();
        // Tests a sphere around the shape's whole box, half its diagonal in radius, so a shape
        // partly in view is kept. A capsule counts as one solid here though it is drawn in three
        // pieces.
        if (!view.Sees(m.Translation, 0.5f * MathF.Sqrt(ax * ax + ay * ay + az * az), out float depth)) { LastCulled++; return; }
        float round = 0.5f * MathF.Max(ax, az);
        switch (kind)
        {
            // The larger of the top face and the wider side face, used as the sorting key.
            case PrimitiveShape.Cube: cubes.Add(m, c, MathF.Max(ax * az, ay * MathF.Max(ax, az))); break;
            case PrimitiveShape.Plane: planes.Add(m, c, ax * az); break;
            // A sphere may be stretched upward, so its height counts too; cylinders and cones go
            // by their round outline alone.
            case PrimitiveShape.Sphere: spheresL[Lod(0.5f * MathF.Max(round * 2f, ay), depth)].Add(m, c); break;
            case PrimitiveShape.Cylinder: cylindersL[Lod(round, depth)].Add(m, c); break;
            case PrimitiveShape.Cone: conesL[Lod(round, depth)].Add(m, c); break;
            case PrimitiveShape.Capsule:
                int lod = Lod(round, depth);
                // A height near zero would make the division blow up, so such a capsule is treated
                // as all cap.
                float k = ay > 1e-5f ? Math.Clamp(2f * round / ay, 0f, 1f) : 1f;
                // The caps fill the whole height and no tube is left, so one sphere replaces three
                // pieces.
                if (k >= 0.999f) { spheresL[lod].Add(m, c); break; }
                float half = 0.5f - k * 0.5f;
                tubesL[lod].Add(Matrix4x4.CreateScale(1, 1f - k, 1) * m, c);
                capTopsL[lod].Add(Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, half, 0) * m, c);
                capBottomsL[lod].Add(Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, -half, 0) * m, c);
                break;
        }
    }

    /// <summary>
    /// Turns a radius in world units into pixels at that depth and moves one level on for each
    /// threshold it falls below; a size equal to a threshold keeps the finer level. LodPixels must
    /// run from large to small and have fewer entries than Lods, or the result would not fit the
    /// arrays.
    /// </summary>
    private int Lod(float radius, float depth)
    {
        float px = radius * view.PixelsPerUnit(depth);
        int lod = 0;
        while (lod < SceneRenderer.LodPixels.Length && px < SceneRenderer.LodPixels[lod]) lod++;
        return lod;
    }

    private static InstanceList[] Lists()
    {
        var a = new InstanceList[SceneRenderer.Lods];
        for (int i = 0; i < a.Length; i++) a[i] = new InstanceList();
        return a;
    }

    private void Draw(InstanceList list, RL.Mesh mesh)
    {
        // An empty list costs no draw call.
        if (list.Count == 0) return;
        // The array is pinned so that it can't move while native code reads it; Count, not the
        // array's length, says how many instances are drawn.
        fixed (Matrix4x4* p = list.Items) RL.Raylib.DrawMeshInstanced(mesh, material, p, list.Count);
        LastTriangles += mesh.TriangleCount * list.Count;
    }

    /// <summary>
    /// A flat square with sides of 2r around the point. The point's own height is ignored: y lies
    /// just above the floor, so that the two don't flicker through each other.
    /// </summary>
    private static void Shadow(Vector3 c, float r)
    {
        const float y = 0.012f;
        RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex3f(c.X - r, y, c.Z - r);
        RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex3f(c.X - r, y, c.Z + r);
        RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex3f(c.X + r, y, c.Z + r);
        RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex3f(c.X + r, y, c.Z - r);
    }

    /// <summary>
    /// Frees both sets of meshes, as the constructor loads both in either mode. Call it before the
    /// window closes, while the graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        RL.Raylib.UnloadMesh(cube); RL.Raylib.UnloadMesh(plane); RL.Raylib.UnloadMesh(cylinder); RL.Raylib.UnloadMesh(sphere);
        RL.Raylib.UnloadMesh(cone); RL.Raylib.UnloadMesh(tube); RL.Raylib.UnloadMesh(capTop); RL.Raylib.UnloadMesh(capBottom);
        for (int k = 0; k < SceneRenderer.Lods; k++)
        {
            RL.Raylib.UnloadMesh(cylinderL[k]); RL.Raylib.UnloadMesh(sphereL[k]); RL.Raylib.UnloadMesh(coneL[k]);
            RL.Raylib.UnloadMesh(tubeL[k]); RL.Raylib.UnloadMesh(capTopL[k]); RL.Raylib.UnloadMesh(capBottomL[k]);
        }
        RL.Raylib.UnloadTexture(blob);
        lit.Dispose();
    }
}
