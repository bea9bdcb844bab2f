/*
 * Tests small scene widgets by setting their fields, stepping a headless host and reading the
 * result. Colour animation samples a gradient by a time that depends on its mode, ColorSet applies
 * a table entry, EventTimer raises an event after delays, and Instantiator copies a template.
 * Timer expectations leave a margin around each due moment, because time advances in whole steps.
 */
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Motion;

public class MotionWidgetTests
{
    [Fact]
    public void Stopped_colour_animation_returns_to_its_starting_colour()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Lamp");
        var shape = obj.AddComponent<ShapeRenderer>();
        // Blue lies at neither end of the gradient, so finding it again after Stop shows the
        // starting colour was saved.
        shape.Color = Color.Blue;
        var anim = obj.AddComponent<ColorAnimationAlways>();
        anim.color = new MinMaxGradient(Gradient.Between(Color.Red, Color.Green));
        anim.animationMode = ColorAnimationMode.Loop;

        host.StepSeconds(0.5);
        Assert.NotEqual(Color.Blue, shape.Color);
        // Half a second is half of the gradient, about midway from red to green.
        Assert.InRange(shape.Color.G, 0.4f, 0.6f);

        anim.Stop();
        Assert.Equal(Color.Blue, shape.Color);
    }

    /// <summary>
    /// Once holds at 1 when it has run out, Loop wraps 1.25 to 0.25, and PingPong turns back at 1,
    /// so 1.25 becomes 2 - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(ColorAnimationMode.Once, 3.0f, 1f)]
    [InlineData(ColorAnimationMode.Loop, 1.25f, 0.25f)]
    [InlineData(ColorAnimationMode.PingPong, 1.25f, 0.75f)]
    public void Colour_time_runs_by_mode(ColorAnimationMode mode, float seconds, float expectedTime)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Lamp");
        obj.AddComponent<ShapeRenderer>();
        var anim = obj.AddComponent<ColorAnimationAlways>();
        anim.animationMode = mode;
        anim.copyMode = ColorCopyMode.Alpha;
        // Alpha runs from 0 to 1 along the gradient, so the copied alpha should equal the
        // animation time. The red and green ends would show up if colour channels were copied too.
        anim.color = new MinMaxGradient(Gradient.Between(new Color(1, 0, 0, 0), new Color(0, 1, 0, 1)));

        host.StepSeconds(seconds);
        Assert.InRange(anim.time, expectedTime - 0.05f, expectedTime + 0.05f);
        // Alpha copy keeps the shape's own colour channels.
        var c = obj.GetComponent<ShapeRenderer>()!.Color;
        Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B));
        Assert.InRange(c.A, expectedTime - 0.05f, expectedTime + 0.05f);
    }

    [Fact]
    public void ColorSet_ignores_a_missing_slot_or_entry()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Table");
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Color = Color.White;
        var set = obj.AddComponent<ColorSet>();
        set.target = shape;
        set.colors = new() { Color.Red, Color.Green };
        host.Step();

        set.Set(1);
        Assert.Equal(Color.Green, shape.Color);
        // The table has two entries, so index 5 changes nothing and raises no error.
        set.Set(5);
        Assert.Equal(Color.Green, shape.Color);
        // The shape has no material slot 1, so even a valid colour index is ignored.
        set.targetMaterialElement = 1;
        set.Set(0);
        Assert.Equal(Color.Green, shape.Color);
    }

    [Fact]
    public void EventTimer_without_repeat_fires_once_after_its_start_delay()
    {
        var host = new HeadlessHost();
        var timer = new SceneObject("Timer").AddComponent<EventTimer>();
        timer.repeat = false;
        timer.startDelay = 0.5f;
        int fired = 0;
        timer.targetEvent.AddListener(() => fired++);

        // Just short of the 0.5 second delay; the next 0.1 carries it past.
        host.StepSeconds(0.45);
        Assert.Equal(0, fired);
        host.StepSeconds(0.1);
        Assert.Equal(1, fired);
        host.StepSeconds(5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void EventTimer_repeats_every_interval_and_pauses_without_losing_time()
    {
        var host = new HeadlessHost();
        var timer = new SceneObject("Timer").AddComponent<EventTimer>();
        timer.startDelay = 0.5f;
        timer.interval = 1f;
        int fired = 0;
        timer.targetEvent.AddListener(() => fired++);

        // Due at 0.5, 1.5 and 2.5 seconds, which makes three events by 2.55.
        host.StepSeconds(2.55);
        Assert.Equal(3, fired);
        timer.StopTimer();
        float left = timer.timer;
        host.StepSeconds(3);
        Assert.Equal(3, fired);
        Assert.Equal(left, timer.timer);
        // The remaining wait was kept while stopped. About 0.95 seconds are left, so one more
        // second brings exactly one event.
        timer.StartTimer();
        host.StepSeconds(1);
        Assert.Equal(4, fired);
    }

    [Fact]
    public void Instantiator_copies_its_template_at_its_place()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Coin");
        template.SetActive(false);
        var parent = new SceneObject("Pile");
        var spawner = new SceneObject("Spawner", parent.Transform);
        spawner.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var inst = spawner.AddComponent<Instantiator>();
        inst.objectTemplate = template;
        inst.instantiateOnStart = true;
        host.Step();

        // The pile holds the spawner and the copy, so the copy is made as the spawner's sibling,
        // at index 1, and takes the spawner's world position.
        Assert.Equal(2, parent.Transform.ChildCount);
        var copy = parent.Transform.GetChild(1);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Position);
    }
}
