/*
 * Appends one quad to the caller's vertex list, which is not cleared here, so a caller empties it
 * before a new build. Both Add overloads take the same path, colour to bytes and then Corner for
 * the four positions; the shorter one passes the full 0 to 1 texture range.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Builds the four corners of a turned, coloured quad for a UI mesh (bottom-left, top-left, top-right, bottom-right).</summary>
internal static class UiQuads
{
    public static void Add(List<UiVertex> vertices, Vector3 centre, float halfWidth, float halfHeight, float radians, Color c)
        => Add(vertices, centre, halfWidth, halfHeight, radians, c, Vector2.Zero, Vector2.One);

    public static void Add(List<UiVertex> vertices, Vector3 centre, float halfWidth, float halfHeight, float radians, Color c, Vector2 uvMin, Vector2 uvMax)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        vertices.Add(new UiVertex(Corner(centre, -halfWidth, -halfHeight, cos, sin), uvMin, r, g, b, a));
        vertices.Add(new UiVertex(Corner(centre, -halfWidth, halfHeight, cos, sin), new Vector2(uvMin.X, uvMax.Y), r, g, b, a));
        vertices.Add(new UiVertex(Corner(centre, halfWidth, halfHeight, cos, sin), uvMax, r, g, b, a));
        vertices.Add(new UiVertex(Corner(centre, halfWidth, -halfHeight, cos, sin), new Vector2(uvMax.X, uvMin.Y), r, g, b, a));
    }

    /// <summary>
    /// Turns the offset counter-clockwise before adding the centre: (10, 5) at 90 degrees becomes
    /// (-5, 10).
    /// </summary>
    private static Vector3 Corner(Vector3 centre, float x, float y, float cos, float sin)
        => new(centre.X + x * cos - y * sin, centre.Y + x * sin + y * cos, centre.Z);

    /// <summary>
    /// Clamped before the cast, since a byte cannot hold 1.2 * 255 = 306.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
