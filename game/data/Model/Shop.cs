namespace Zem.Model;

/// <summary>Configuration of the in-game store (none yet).</summary>
[Serializable]
public class Shop
{
}
