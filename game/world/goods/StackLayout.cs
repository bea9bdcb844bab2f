using System.Numerics;

/// <summary>
/// Where the n-th good of a stack lies: carried stacks grow in columns, trays in a grid of rows and layers.
/// </summary>
public readonly struct StackLayout
{
    private readonly bool grid;
    private readonly int height;
    private readonly IntPair dimension;
    private readonly Vector3 spacing;

    private StackLayout(bool grid, int height, IntPair dimension, Vector3 spacing)
    {
        this.grid = grid;
        this.height = height;
        this.dimension = dimension;
        this.spacing = spacing;
    }

    /// <summary>Columns of <paramref name="height"/> goods (the carried stacks).</summary>
    public static StackLayout Columns(int height, Vector2 spacing) => new(false, height, default, new Vector3(spacing.X, spacing.Y, 0f));

    /// <summary>Rows along z, then rows along x, then layers on top (the trays).</summary>
    public static StackLayout Grid(IntPair dimension, Vector3 spacing) => new(true, 0, dimension, spacing);

    /// <summary>Local place of the good with index <paramref name="n"/> (the number of goods below it).</summary>
    public Vector3 Place(int n)
        => grid ? MachineStorage.Place(n, dimension, spacing) : StackPlaces.Place(n, height, new Vector2(spacing.X, spacing.Y));
}
