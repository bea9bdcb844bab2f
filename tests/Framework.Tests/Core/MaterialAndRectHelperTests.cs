/*
 * Tests scene helpers that need a live host: swapping materials by index, finding saved shaders
 * again, converting points between UI rectangles and querying the pointer. Each test builds its
 * own small scene in code after creating the host. The UI tests step the host once before they
 * measure or query, so that layout and input have been processed.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Core;

public class MaterialAndRectHelperTests
{
    [Fact]
    public void A_material_set_swaps_the_shape_s_look_by_index_and_ignores_missing_slots_and_entries()
    {
        var host = new HeadlessHost();
        var shape = ShapeRenderer.Create("Machine", null, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, Color.White, false);
        var set = shape.SceneObject.AddComponent<MaterialSet>();
        set.target = shape;
        set.materials.Add(new Material { Name = "Red", Color = Color.Red });
        set.materials.Add(new Material { Name = "Gold", Color = new Color(1, 0.8f, 0.2f, 1) });
        // The index selects from the materials list, so 1 is Gold; the shape's draw colour has to
        // follow the material.
        set.Set(1);
        Assert.Equal("Gold", shape.Material!.Name);
        Assert.Equal(new Color(1, 0.8f, 0.2f, 1), shape.DrawColor);
        // There are only two entries, so index 5 is ignored and Gold stays.
        set.Set(5);
        // Now the index is valid but the shape has no second material slot, so Red must not be
        // applied either.
        set.targetMaterialElement = 1;
        set.Set(0);
        Assert.Equal("Gold", shape.Material.Name);
    }

    [Fact]
    public void Refreshing_materials_looks_saved_shaders_up_again_and_leaves_run_time_ones_alone()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var shape = ShapeRenderer.Create("Shape", root.Transform, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, Color.White, false);
        // Switched off before the refresh, so the walk from the root is asked to cover inactive
        // children as well.
        shape.SceneObject.SetActive(false);
        // Carries just a shader name, like a material read from saved data; the refresh has to
        // turn that name into a shader.
        var saved = new Material { ShaderName = Shader.UnlitName };
        shape.Material = saved;
        // DontSave marks a material made at run time, whose shader the refresh must leave as it
        // is.
        var made = new Material(Shader.Find(Shader.LitName)) { HideFlags = HideFlags.DontSave };
        root.AddComponent<ParticleEmitter>().Material = made;
        root.RefreshMaterials();
        Assert.Same(Shader.Find(Shader.UnlitName), saved.Shader);
        Assert.Same(Shader.Find(Shader.LitName), made.Shader);
        // A null material is accepted and does nothing.
        ObjectEx.RefreshMaterial(null);
        Assert.Null(Shader.Find("No/Such"));
        Assert.Equal("", new Material { ShaderName = "No/Such" }.ShaderName);
    }

    [Fact]
    public void Rectangle_points_meet_in_the_destination_s_own_coordinates()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var a = new SceneObject("A", canvas.Transform, ui: true);
        var ra = (RectTransform)a.Transform;
        // Both rectangles are anchored to the canvas centre, so their positions can be subtracted
        // directly.
        ra.AnchorMin = ra.AnchorMax = new Vector2(0.5f, 0.5f);
        ra.SizeDelta = new Vector2(40, 40);
        ra.AnchoredPosition = new Vector2(100, -50);
        var b = new SceneObject("B", canvas.Transform, ui: true);
        var rb = (RectTransform)b.Transform;
        rb.AnchorMin = rb.AnchorMax = new Vector2(0.5f, 0.5f);
        rb.SizeDelta = new Vector2(10, 10);
        rb.AnchoredPosition = new Vector2(-20, 0);
        host.Step();
        // Taken from B, A lies at 100 - (-20) = 120 across and -50 - 0 = -50 up.
        Assert.Equal(new Vector2(120, -50), ra.LocalPointToLocalPointInRectangle(rb, null));
        // A world point of a screen canvas is its screen point.
        var world = new Vector3(Screen.Width / 2f + 100, Screen.Height / 2f - 50, 0);
        Assert.Equal(new Vector2(120, -50), rb.WorldPointToLocalPoint(world, null, canvas.GetComponent<Canvas>()));
    }

    [Fact]
    public void The_pointer_query_names_the_top_element_under_the_pointer_and_reuses_its_record()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform, ui: true);
        var r = (RectTransform)panel.Transform;
        // Anchors from corner to corner stretch the panel with the canvas, so it lies under the
        // pointer at (100, 100).
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        panel.AddComponent<Image>();
        InputFeed.PointerMove(new Vector2(100, 100));
        host.Step();
        var data = PointerEx.GetEventData(EventSystem.Current);
        Assert.Same(panel, data.PointerCurrentRaycast.SceneObject);
        Assert.Equal(new Vector2(100, 100), data.Position);
        // With its one element hidden the canvas has nothing to hit, which lets the next query
        // show that the old result is cleared.
        panel.SetActive(false);
        host.Step();
        // Passing the earlier record has it filled again and returned, so a caller that keeps the
        // old reference sees the new values.
        Assert.Same(data, PointerEx.GetEventData(EventSystem.Current, data));
        Assert.False(data.PointerCurrentRaycast.IsValid);
    }
}
