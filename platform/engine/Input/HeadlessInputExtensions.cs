using System.Numerics;

namespace Kolvex.Engine;

/// <summary>Drives the input of a headless world the way a player would: each call feeds events and steps frames.</summary>
public static class HeadlessInputExtensions
{
    /// <summary>Moves the pointer and runs a frame.</summary>
    public static void MovePointer(this HeadlessHost host, Vector2 screenPoint)
    {
        InputFeed.PointerMove(screenPoint);
        host.Step();
    }

    /// <summary>A quick click (down and up fed together) and the two frames it takes to be seen.</summary>
    public static void Click(this HeadlessHost host, Vector2 screenPoint, int button = 0)
    {
        InputFeed.PointerMove(screenPoint);
        InputFeed.PointerDown(screenPoint, button);
        InputFeed.PointerUp(screenPoint, button);
        host.Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, int button = 0)
    {
        InputFeed.PointerMove(from);
        InputFeed.PointerDown(from, button);
        host.Step();
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            InputFeed.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        InputFeed.PointerUp(to, button);
        host.Step();
    }

    /// <summary>Presses and releases a key (two frames).</summary>
    public static void PressKey(this HeadlessHost host, Key key)
    {
        InputFeed.KeyDown(key);
        InputFeed.KeyUp(key);
        host.Step(2);
    }

    /// <summary>Types text in one frame.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        foreach (var c in text) InputFeed.CharTyped(c);
        host.Step();
    }

    /// <summary>Turns the wheel over a point.</summary>
    public static void Scroll(this HeadlessHost host, Vector2 screenPoint, float notches)
    {
        InputFeed.PointerMove(screenPoint);
        InputFeed.Scroll(notches);
        host.Step();
    }
}
