namespace Kolvex;

/// <summary>The pattern of a shake: three sine waves of near frequencies, or Perlin noise.</summary>
public enum ShakeMode
{
    Sinus = 0,
    Perlin = 1,
}
