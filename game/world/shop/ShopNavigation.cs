using Kolvex.Engine;

/// <summary>Keeps the shop's walkable floor true when a built object's solid parts appear.</summary>
public static class ShopNavigation
{
    /// <summary>Bakes again the navigation surface that holds <paramref name="at"/>, if any.</summary>
    public static void Rebake(Transform at)
    {
        if (!World.HasCurrent) return;
        var surface = World.Current.GetSystem<NavigationWorld>().SurfaceAt(at.Position);
        if (surface.IsLive() && surface.IsBaked) surface.Bake();
    }
}
