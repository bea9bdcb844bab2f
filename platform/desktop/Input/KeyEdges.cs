using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Turns what the window reports of a key in one frame (pressed, auto-repeated, released, down at the end) into
/// key events in an order that ends in the key's real state. The window keeps its flags per frame, not in order:
/// a repeat and the release that followed it in the same frame would otherwise replay as release, then press,
/// leaving the key held after the finger has left it.
/// </summary>
internal sealed class KeyEdges
{
    private readonly bool[] held;

    public KeyEdges(int keyCount) => held = new bool[keyCount];

    /// <summary>Whether key <paramref name="index"/> is held as the engine was told.</summary>
    public bool IsHeld(int index) => held[index];

    /// <summary>
    /// One frame of key <paramref name="index"/>: a press first, then a repeat while it is still down, a release
    /// last whenever it is up at the end of the frame.
    /// </summary>
    public void Frame(int index, Key key, bool pressed, bool repeated, bool downNow, bool repeats)
    {
        if (pressed && !held[index]) { InputFeed.KeyDown(key); held[index] = true; }
        else if (repeated && repeats && downNow && held[index]) InputFeed.KeyDown(key);
        if (!downNow && held[index]) { InputFeed.KeyUp(key); held[index] = false; }
    }

    /// <summary>Forgets every held key (the engine was told to release them all).</summary>
    public void Clear() => Array.Clear(held);
}
