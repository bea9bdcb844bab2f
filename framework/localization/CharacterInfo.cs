/*
 * Immutable record of the character to show for a letter in each joining position, with its
 * joining and ordering flags.
 */
namespace Kolvex;

/// <summary>The four contextual forms of one Arabic-script letter and how it joins.</summary>
public readonly struct CharacterInfo
{
    public readonly char isolated;
    public readonly char initial;
    public readonly char medial;
    public readonly char final;
    public readonly bool joinsNext;
    public readonly bool joinsPrevious;
    public readonly bool rightToLeftOrdering;

    /// <summary>
    /// The defaults describe a letter that joins on both sides and is ordered right to left;
    /// exceptions must pass false.
    /// </summary>
    public CharacterInfo(char isolated, char initial, char medial, char final,
        bool joinsNext = true, bool joinsPrevious = true, bool rightToLeftOrdering = true)
    {
        this.isolated = isolated;
        this.initial = initial;
        this.medial = medial;
        this.final = final;
        this.joinsNext = joinsNext;
        this.joinsPrevious = joinsPrevious;
        this.rightToLeftOrdering = rightToLeftOrdering;
    }
}
