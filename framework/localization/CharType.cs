namespace Kolvex;

/// <summary>Direction class of one character while right-to-left text is cut into runs and tokens.</summary>
public enum CharType
{
    LTR = 0,
    RTL = 1,
    Neutral = 2,
    Space = 3,
}
