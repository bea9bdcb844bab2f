using System.Numerics;

namespace Kolvex;

/// <summary>
/// A 32-bit integer kept scrambled in memory with a check copy, so a value edited in memory or in a
/// saved file reads as 0. Every assignment draws a new key.
/// </summary>
[Serializable]
public struct CryptoInt : IEquatable<CryptoInt>
{
    public int k;
    public int v;
    public int c;

    // Keys only need to differ between values; they never steer the game, so they do not draw from
    // the game's seeded source (that would shift its sequence whenever coins change).
    private static readonly Random keys = new(unchecked((int)DateTime.Now.Ticks));

    public CryptoInt(int value)
    {
        int key;
        lock (keys)
        {
            do key = keys.Next(int.MinValue, int.MaxValue); while (key == 0);
        }
        k = key;
        v = Encrypt(value, key);
        c = value;
    }

    /// <summary>The value, or 0 when the scrambled word and the check copy disagree.</summary>
    public readonly int Value
    {
        get
        {
            int d = Decrypt(v, k);
            return d == c ? d : 0;
        }
    }

    public static int Encrypt(int value, int key) =>
        unchecked((value ^ key) + (int)BitOperations.RotateLeft((uint)key, 7));

    public static int Decrypt(int value, int key) =>
        unchecked((value - (int)BitOperations.RotateLeft((uint)key, 7)) ^ key);

    public static implicit operator CryptoInt(int value) => new(value);
    public static implicit operator int(CryptoInt value) => value.Value;
    public static explicit operator string(CryptoInt value) => value.ToString();
    public static CryptoInt operator ++(CryptoInt value) => new(unchecked(value.Value + 1));

    public readonly override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Equal when they hold the same value, whatever their keys; compare with == through int.
    public readonly bool Equals(CryptoInt other) => Value == other.Value;
    public readonly override bool Equals(object? obj) => obj is CryptoInt other && Equals(other);
    public readonly override int GetHashCode() => Value;
}
