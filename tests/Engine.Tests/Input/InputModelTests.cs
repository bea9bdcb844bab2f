/*
 * Checks how raw input events become per-frame state. Each test builds a HeadlessHost, pushes
 * events through InputFeed, and reads Input after host.Step, which is the point where queued
 * events take effect. Down, up, typed text and scroll last one frame, while held keys and the
 * pointer position persist until something changes them.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.InputTests;

public class InputModelTests
{
    [Fact]
    public void Keys_go_down_stay_held_and_come_up_once_each()
    {
        var host = new HeadlessHost();
        InputFeed.KeyDown(Key.Space);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        InputFeed.KeyUp(Key.Space);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        host.Step();
        Assert.False(Input.GetKeyUp(Key.Space));

        // A tap within one frame: down this frame, up the next, nothing lost.
        InputFeed.KeyDown(Key.Escape);
        // Both events are queued before one step, so applying them together would hide the press.
        // The release is put off to the next frame, and the character typed after it keeps its
        // place in the queue.
        InputFeed.KeyUp(Key.Escape);
        InputFeed.CharTyped('x');
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.Equal("", Input.InputString); // waits behind the release
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.Equal("x", Input.InputString);
        host.Step();
        Assert.Equal("", Input.InputString);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.D, Key.S }, 0.70710678f, -0.70710678f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.UpArrow, Key.W }, 0f, 1f)]
    public void Steering_comes_from_arrows_or_wasd_and_never_exceeds_one(Key[] held, float x, float y)
    {
        var host = new HeadlessHost();
        foreach (var k in held) InputFeed.KeyDown(k);
        host.Step();
        // Opposite keys cancel and doubled keys count once. D with S gives (1, -1), whose length
        // 1.414 is scaled to 1, hence 0.7071 on each axis.
        var d = Input.SteeringDirection;
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Fact]
    public void Pointer_scroll_and_touches_are_latched_per_frame()
    {
        var host = new HeadlessHost();
        InputFeed.PointerMove(new Vector2(10, 20));
        InputFeed.PointerMove(new Vector2(30, 40));
        InputFeed.Scroll(1);
        InputFeed.Scroll(2);
        InputFeed.TouchDown(7, new Vector2(5, 5));
        host.Step();
        Assert.Equal(new Vector2(30, 40), Input.MousePosition);
        // Scroll events add up within a frame, 1 + 2 = 3 on Y, whereas for pointer moves the last
        // one wins.
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        InputFeed.TouchUp(7, new Vector2(8, 5));
        host.Step();
        // An ended touch stays listed for one frame so that game code can see the end; the next
        // step drops it.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);

        InputFeed.PointerDown(new Vector2(1, 1), 1);
        InputFeed.ReleaseAll();
        // Two steps leave room for the press to take one frame and the release the next, as with a
        // key tap.
        host.Step(2);
        Assert.False(Input.GetMouseButton(1));
    }
}
