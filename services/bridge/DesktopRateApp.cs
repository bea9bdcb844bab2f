using Kolvex.Engine;
using Kolvex.Sdk;

namespace Infrastructure;

/// <summary>
/// The rate-app handle on the desktop: "show" opens the desktop's rating dialog, whose answer comes back to the
/// bridge as the native library's "OnRateAppResult" message would.
/// </summary>
public sealed class DesktopRateApp : INativeObject
{
    public object? Call(string method, params object?[] args)
    {
        if (method != "show") throw new MissingMethodException(nameof(DesktopRateApp), method);
        RateDialog.Show(Application.ProductName, Config.StoreUrl, rated =>
        {
            var bridge = Tarvolin.Proxy.Instance;
            if (bridge.IsLive()) bridge.OnRateAppResult(rated ? "true" : "false");
        });
        return null;
    }

    public override string ToString() => "DesktopRateApp (in-game rating dialog)";
}
