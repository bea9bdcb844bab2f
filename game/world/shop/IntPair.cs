/// <summary>Two whole numbers, written <c>{ "x": 2, "y": 3 }</c> in templates.</summary>
public struct IntPair
{
    public int x;
    public int y;

    public IntPair(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}
