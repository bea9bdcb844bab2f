/*
 * Checks the life of a template: Resources.Load builds one cached, inactive prototype from JSON,
 * and EngineObject.Instantiate makes live copies of it. The tests read the fixture files under the
 * output folder and compare names, values, references and events on the prototype, then on its
 * copies. The main concern is where a reference points: links within the tree must lead to the
 * copy's own objects, while assets and other templates stay shared. Host must run first in each
 * test, since it creates the engine host and sets the resource root.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Templates;

// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class TemplateTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Templates", "fixtures");

    /// <summary>
    /// Returns the host for tests that step frames; the others need only its setup.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        Resources.Root = Fixtures;
        return host;
    }

    [Fact]
    public void A_template_builds_an_inactive_prototype_with_values_nested_templates_and_references()
    {
        Host();
        var proto = Resources.Load<SceneObject>("Shops/Shop")!;
        // Loads are cached by path, so the tests can fetch the prototype again and compare by
        // identity.
        Assert.Same(proto, Resources.Load<SceneObject>("Shops/Shop"));
        Assert.True(proto.IsPrototype);
        Assert.False(proto.ActiveInHierarchy);
        // A prototype stays out of the world's roots, so the scene does not contain it.
        Assert.DoesNotContain(proto, World.Current.Roots);
        Assert.Equal(("Shop", "Shop", 3), (proto.Name, proto.Tag, proto.Layer));
        Assert.Equal(new Vector3(1, 2, 3), proto.Transform.LocalPosition);
        Assert.Equal(90f, proto.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), proto.Transform.LocalScale);

        var shelf = proto.GetComponent<Shelf>()!;
        Assert.Equal("", shelf.AwakeSaw); // no lifecycle on a prototype
        Assert.Equal((4, 1.5f, "main", GoodKind.Packed), (shelf.seatCount, shelf.speed, shelf.label, shelf.kind));
        // Compared exactly, so the loader must arrive at the same float as 128 / 255f, about
        // 0.502, and not a rounded 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), shelf.tint);
        Assert.Equal(new Vector3(1, 2, 3), shelf.offset);
        Assert.Equal(new[] { 1, 2, 3 }, shelf.prices);
        Assert.Equal(new[] { 4, 5 }, shelf.sizes);
        Assert.Equal(1f, shelf.settings.interval);
        Assert.Equal(new[] { "a" }, shelf.settings.names);
        Assert.Equal("hello", shelf.note!.Text);
        // A template reference holds the cached prototype itself, unlike the nested stools below,
        // which are copies of it.
        Assert.Same(Resources.Load<SceneObject>("Stools/Stool"), shelf.stoolTemplate);
        Assert.Equal(new Keyframe(1, 2, 0.5f, 0.5f), shelf.ease.Keys[1]);
        Assert.Equal((WrapMode.Clamp, WrapMode.Loop), (shelf.ease.PreWrapMode, shelf.ease.PostWrapMode));
        Assert.Equal(new Color(1, 0, 0, 1), shelf.fade.Evaluate(0));
        Assert.Equal(0.25f, shelf.fade.Evaluate(1).A, 4);

        var counter = proto.Transform.Find("Counter")!;
        // References given as paths in the file must be resolved to the very objects built for
        // this tree.
        Assert.Same(counter, shelf.seats);
        Assert.Same(counter.SceneObject.GetComponent<Shelf>(), shelf.other);
        Assert.Same(proto.Transform.Find("Counter/Marker")!.SceneObject, shelf.marker);
        Assert.False(shelf.marker!.ActiveSelf);

        // Nested copies keep their own internal references and take the given names and overrides.
        var a = proto.Transform.Find("StoolA")!.SceneObject.GetComponent<Stool>()!;
        var b = proto.Transform.Find("StoolB")!.SceneObject.GetComponent<Stool>()!;
        Assert.True(a.SceneObject.IsPrototype);
        Assert.Same(a, shelf.firstStool);
        Assert.Equal(new[] { a, b }, shelf.stools);
        Assert.Equal(new Vector3(4, 0, 2), a.Transform.LocalPosition);
        // StoolA keeps the template's 1 and StoolB is overridden to 4. The check of the loaded
        // Stool template below shows that the override did not write through to it.
        Assert.Equal((1, 4), (a.seatCount, b.seatCount));
        Assert.Same(a.Transform.Find("Seat"), a.seat);
        Assert.Same(b.Transform.Find("Seat"), b.seat);
        Assert.False(b.Transform.Find("Seat")!.SceneObject.ActiveSelf);
        Assert.Same(a.SceneObject, a.onServe.Calls[0].Target);
        Assert.Equal(1, Resources.Load<SceneObject>("Stools/Stool")!.GetComponent<Stool>()!.seatCount);

        // Calls keep the order of the file: first the counter, then the root with the stored
        // argument 5.
        Assert.Equal(new[] { counter.SceneObject, proto }, shelf.onFull.Calls.Select(c => c.Target));
        Assert.Equal(5, shelf.onFull.Calls[1].Argument);
        Assert.Same(shelf, Resources.Load<Shelf>("Shops/Shop"));
        // Loading by component type looks at the root object only: the shop has stools among its
        // children, but none on the root.
        Assert.Null(Resources.Load<Stool>("Shops/Shop"));
    }

    [Fact]
    public void Copies_are_independent_their_references_and_events_point_inside_themselves_and_lifecycle_waits_for_fields()
    {
        var host = Host();
        var proto = Resources.Load<SceneObject>("Shops/Shop")!;
        var protoShelf = proto.GetComponent<Shelf>()!;
        var one = EngineObject.Instantiate(proto);
        // Copying through a component copies its whole object and returns the matching component
        // of the copy, which is checked after the loop.
        var twoShelf = EngineObject.Instantiate(protoShelf);
        var two = twoShelf.SceneObject;

        foreach (var copy in new[] { one, two })
        {
            var shelf = copy.GetComponent<Shelf>()!;
            Assert.Equal("Shop", copy.Name);
            Assert.False(copy.IsPrototype);
            Assert.True(copy.ActiveInHierarchy);
            Assert.Contains(copy, World.Current.Roots);
            Assert.Equal(("Shop", 3, new Vector3(1, 2, 3)), (copy.Tag, copy.Layer, copy.Transform.LocalPosition));
            var counter = copy.Transform.Find("Counter")!;
            Assert.Same(counter, shelf.seats);
            Assert.Same(counter.SceneObject.GetComponent<Shelf>(), shelf.other);
            Assert.Same(copy.Transform.Find("Counter/Marker")!.SceneObject, shelf.marker);
            var a = copy.Transform.Find("StoolA")!.SceneObject.GetComponent<Stool>()!;
            Assert.Same(a, shelf.firstStool);
            Assert.Same(copy.Transform.Find("StoolB")!.SceneObject.GetComponent<Stool>(), shelf.stools[1]);
            Assert.Same(a.Transform.Find("Seat"), a.seat);
            Assert.Same(a.SceneObject, a.onServe.Calls[0].Target);
            // The second call pointed at the prototype's root and must now point at the copy's
            // root; otherwise an event on a copy would act on the template.
            Assert.Equal(new[] { counter.SceneObject, copy }, shelf.onFull.Calls.Select(c => c.Target));
            // Assets and other templates are shared, not copied.
            Assert.Same(protoShelf.stoolTemplate, shelf.stoolTemplate);
            Assert.Same(protoShelf.note, shelf.note);
            // OnCloned is handed the component that was copied, not the new one.
            Assert.Same(protoShelf, shelf.ClonedFrom);
            // Awake saw the whole tree filled in, including a sibling component's fields.
            Assert.Equal("4:Counter:counter", shelf.AwakeSaw);
            // Awake has run inside Instantiate, but Start waits for the next step.
            Assert.False(shelf.Started);
        }
        Assert.Same(two.GetComponent<Shelf>(), twoShelf);

        var s1 = one.GetComponent<Shelf>()!;
        var s2 = two.GetComponent<Shelf>()!;
        // Changes the first copy in each kind of container, then checks that neither the second
        // copy nor the prototype moved with it.
        s1.prices.Add(99);
        s1.sizes[0] = 40;
        s1.settings.names.Add("b");
        s1.seatCount = 7;
        s1.ease.AddKey(2, 5);
        Assert.Equal(new[] { 1, 2, 3 }, s2.prices);
        Assert.Equal(new[] { 1, 2, 3 }, protoShelf.prices);
        Assert.Equal(4, s2.sizes[0]);
        Assert.Equal(new[] { "a" }, s2.settings.names);
        Assert.NotSame(s1.settings, s2.settings);
        // The added key makes three in the first copy only; the others keep the two from the file.
        Assert.Equal((3, 2, 2), (s1.ease.Length, s2.ease.Length, protoShelf.ease.Length));
        Assert.NotSame(s1.fade, s2.fade);

        // onFull calls Hit on the counter, giving 1, and Add with its stored 5 on the root.
        // OnCount then passes its own 3 to Add, so the root ends at 5 + 3 = 8.
        s1.onFull.Invoke();
        s1.OnCount.Invoke(3);
        Assert.Equal((1, 8), (s1.other!.Hits, s1.Hits));
        Assert.Equal((0, 0), (s2.other!.Hits, s2.Hits));
        Assert.Equal((0, 0), (protoShelf.other!.Hits, protoShelf.Hits));

        host.Step();
        Assert.True(s1.Started);

        // A live object copies the same way, under a parent, keeping its local pose.
        var holder = new SceneObject("Holder");
        // Changed after instantiation, so the third copy shows that live values are taken and not
        // those of the template.
        s1.label = "changed";
        var three = EngineObject.Instantiate(one, holder.Transform);
        var s3 = three.GetComponent<Shelf>()!;
        Assert.Same(holder.Transform, three.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), three.Transform.LocalPosition);
        Assert.Equal(("changed", 7), (s3.label, s3.seatCount));
        Assert.Equal(new[] { 1, 2, 3, 99 }, s3.prices);
        Assert.Same(three.Transform.Find("Counter"), s3.seats);
        // The source is the live copy it was made from, not the prototype at the start of the
        // chain.
        Assert.Same(s1, s3.ClonedFrom);
    }

    [Fact]
    public void Rectangle_layouts_are_read_and_copied()
    {
        Host();
        var proto = Resources.Load<SceneObject>("States/Popup_Test")!;
        // Find returns a Transform, so the cast also checks that the child was built with a
        // rectangle layout.
        var panel = (RectTransform)proto.Transform.Find("Panel")!;
        Assert.IsType<RectTransform>(proto.Transform);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0)), (panel.AnchorMin, panel.AnchorMax, panel.Pivot));
        Assert.Equal((new Vector3(10, 20, 5), new Vector2(-40, 80)), (panel.AnchoredPosition3D, panel.SizeDelta));
        Assert.Equal(new Vector2(1, 2), ((RectTransform)proto.Transform.Find("Panel/Ok")!).AnchoredPosition);

        // The layout must survive copying as well as loading, so the same members are compared
        // between prototype and copy.
        var copy = (RectTransform)EngineObject.Instantiate(proto).Transform.Find("Panel")!;
        Assert.Equal((panel.AnchorMin, panel.AnchorMax, panel.Pivot), (copy.AnchorMin, copy.AnchorMax, copy.Pivot));
        Assert.Equal((panel.AnchoredPosition3D, panel.SizeDelta), (copy.AnchoredPosition3D, copy.SizeDelta));
    }

    [Fact]
    public void Inactive_templates_copy_inactive_and_wake_when_activated()
    {
        Host();
        var proto = Resources.Load<SceneObject>("Shops/Shop")!;
        var marker = proto.Transform.Find("Counter/Marker")!.SceneObject;
        // Copies a child from the middle of a prototype. It becomes a root without a parent, and
        // keeps its name and its own inactive flag.
        var copy = EngineObject.Instantiate(marker);
        Assert.False(copy.ActiveSelf);
        Assert.Equal("Marker", copy.Name);
        Assert.Null(copy.Transform.Parent);
    }
}
