using System.Numerics;

/// <summary>
/// The place rule of the carried stacks: columns of <c>height</c> goods grow upwards, and each full column
/// starts a new one further along the stack's local z axis.
/// </summary>
public static class StackPlaces
{
    /// <summary>Local place of the good with index <paramref name="n"/> (the number of goods below it).</summary>
    public static Vector3 Place(int n, int height, Vector2 spacing)
    {
        int h = Math.Max(1, height);
        int column = n / h;
        return new Vector3(0f, spacing.Y * (n - h * column), spacing.X * column);
    }

    /// <summary>Re-lists the goods in their order and puts each at its place and rotation at once.</summary>
    public static void ReArrange(List<Good> goods, List<Good> scratch, int height, Vector2 spacing, Vector3 rotation)
    {
        if (goods.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(goods);
        goods.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var good = scratch[i];
            if (!good) continue; // destroyed with something else; its place goes to the next one
            good.Transform.LocalPosition = Place(goods.Count, height, spacing);
            good.Transform.LocalEulerAngles = rotation;
            goods.Add(good);
        }
        scratch.Clear();
    }
}
