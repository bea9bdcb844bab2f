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
}
