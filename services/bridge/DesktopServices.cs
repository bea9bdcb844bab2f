namespace Infrastructure;

/// <summary>The desktop's counterparts of the native services, bound by the program before the game starts.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Binds the remote configuration (from <c>--remote-config</c> or the data directory), the analytics file, the rating dialog and sharing;
    /// a handle already bound is kept. Without this the bridge stays inert, as on a device without
    /// the native library.
    /// </summary>
    public static void Bind()
    {
        Tarvolin.RemoteConfigService ??= new DesktopRemoteConfig(DesktopRemoteConfig.DefaultSource());
        Tarvolin.AnalyticsService ??= new DesktopAnalytics();
        Tarvolin.Sharing ??= new DesktopSharing();
        Tarvolin.RateApp ??= new DesktopRateApp();
    }
}
