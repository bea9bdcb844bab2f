using Kolvex.Engine;

/// <summary>
/// The floor of a shop: the rectangle of its navigation surface, in the world's x/z plane. Everything a player can
/// reach lies on it; the avatar is held on it (the entrance is for customers only) and the camera frames it.
/// </summary>
public static class ShopFloor
{
    /// <summary>The floor of <paramref name="shop"/>; none for no shop or a shop without a navigation surface.</summary>
    public static Rect? Of(Shop? shop)
    {
        if (!shop.IsLive()) return null;
        var surface = shop.GetComponent<NavSurface>();
        if (!surface.IsLive()) return null;
        var at = surface.Transform.Position;
        var size = surface.Size;
        return new Rect(at.X - MathF.Abs(size.X) * 0.5f, at.Z - MathF.Abs(size.Y) * 0.5f, MathF.Abs(size.X), MathF.Abs(size.Y));
    }

    /// <summary>Holds the game's avatar on the floor of <paramref name="shop"/> (anywhere, when the shop has none).</summary>
    public static void HoldAvatar(Shop shop)
    {
        if (Zem.PlayInfo.player.playerController is not PlayerController avatar || !avatar.IsLive()) return;
        var body = avatar.RigidBody;
        if (body.IsLive()) body.Confinement = Of(shop);
    }
}
