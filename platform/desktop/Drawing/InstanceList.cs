using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>Model matrices of one mesh kind for one instanced draw, colour packed into the bottom row; reused every frame.</summary>
internal sealed class InstanceList
{
    public Matrix4x4[] Items = new Matrix4x4[64];
    private float[] keys = new float[64];
    public int Count;

    public void Clear() => Count = 0;

    /// <summary>Adds a world matrix (row-vector form) with its colour, as Raylib expects it (transposed).</summary>
    public void Add(Matrix4x4 world, Color c, float sortKey = 0)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref keys, Items.Length);
        }
        world.M14 = c.R; world.M24 = c.G; world.M34 = c.B; world.M44 = c.A;
        keys[Count] = sortKey;
        Items[Count++] = Matrix4x4.Transpose(world);
    }

    /// <summary>Orders the instances by their keys, smallest first.</summary>
    public void Sort()
    {
        if (Count > 1) Array.Sort(keys, Items, 0, Count);
    }
}
