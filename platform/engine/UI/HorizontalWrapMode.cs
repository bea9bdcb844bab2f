namespace Kolvex.Engine;

public enum HorizontalWrapMode
{
    /// <summary>Break lines at the rectangle's width.</summary>
    Wrap = 0,
    /// <summary>Lines run past the rectangle.</summary>
    Overflow = 1,
}
