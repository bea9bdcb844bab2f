using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Rendering;

public sealed class ShapeDrawOrderTests
{
    private static ShapeRenderer Shape(string name, Color color, bool showsThrough = false)
    {
        var s = ShapeRenderer.Create(name, null, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, color, false);
        s.ShowsThroughOccluders = showsThrough;
        return s;
    }

    [Fact]
    public void A_figure_that_shows_through_is_drawn_faint_after_every_solid_then_solid_before_the_see_through_shapes()
    {
        var host = new HeadlessHost();
        var board = Shape("Board", Color.White);
        var avatar = Shape("Avatar", Color.White, showsThrough: true);
        // An alpha of 0.5 is what makes a shape count as see-through here.
        var glass = Shape("Glass", new Color(1, 1, 1, 0.5f));
        // A see-through shape is seen through already: it gets no silhouette even when asked for one.
        var ghost = Shape("Ghost", new Color(1, 1, 1, 0.5f), showsThrough: true);
        var hidden = Shape("Hidden", Color.White, showsThrough: true);
        // Changes the shader after creation; with this material the shape must appear in none of
        // the four lists, in spite of its flag.
        hidden.Material = new Material(Shader.Find(Shader.UiHiddenName));
        var off = Shape("Off", Color.White, showsThrough: true);
        // An inactive shape is not in the registry, so Sort does not get to see it.
        off.SceneObject.SetActive(false);
        host.Step();

        var order = new ShapeDrawOrder();
        order.Sort(World.Current.GetSystem<RenderRegistry>().Shapes);
        Assert.Equal([board], order.Solids);
        // The avatar is in two lists because it is drawn twice, first faint and then solid.
        Assert.Equal([avatar], order.Silhouettes);
        Assert.Equal([avatar], order.ShownThrough);
        Assert.Equal([glass, ghost], order.Transparent);

        // The flag turned off puts it back among the plain solids; the lists are refilled, not added to.
        avatar.ShowsThroughOccluders = false;
        // No step is needed in between, since Sort looks at the flag afresh on each call.
        order.Sort(World.Current.GetSystem<RenderRegistry>().Shapes);
        Assert.Equal([board, avatar], order.Solids);
        Assert.Empty(order.Silhouettes);
        Assert.Empty(order.ShownThrough);
        Assert.Equal(2, order.Transparent.Count);
    }

    [Fact]
    public void Shapes_drawn_over_the_world_leave_every_other_pass_and_go_farthest_first_along_the_view()
    {
        var host = new HeadlessHost();
        var floor = Shape("Floor", Color.White);
        // Over the world whatever their opacity or silhouette.
        var near = Shape("Near", Color.White, showsThrough: true);
        var far = Shape("Far", new Color(1, 1, 1, 0.5f));
        var middle = Shape("Middle", Color.White);
        // Depth along the view is what counts, not the distance: the near one is off to the side, farther away.
        foreach (var (s, at) in new[] { (near, new Vector3(8, 3, 2)), (far, new Vector3(0, 3, 9)), (middle, new Vector3(0, 3, 5)) })
        {
            s.DrawsOverWorld = true;
            s.Transform.Position = at;
        }
        host.Step();

        var order = new ShapeDrawOrder();
        order.Sort(World.Current.GetSystem<RenderRegistry>().Shapes);
        Assert.Equal([floor], order.Solids);
        Assert.Empty(order.Silhouettes);
        Assert.Empty(order.Transparent);
        order.SortOverlay(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal([far, middle, near], order.Overlay);
    }
}
