using Kolvex.Sdk;

namespace Infrastructure;

/// <summary>
/// The native sharing service on the desktop, bound to the bridge's handle: texts and files go to the
/// desktop's share stand-in (the clipboard and the "shared" folder); the log shared is the console's.
/// </summary>
public sealed class DesktopSharing : INativeObject
{
    public object? Call(string method, params object?[] args)
    {
        string Arg(int i) => i < args.Length ? args[i]?.ToString() ?? "" : "";
        switch (method)
        {
            case "shareText": Sharing.ShareText(null, Arg(0)); return null;
            case "shareFile": Sharing.ShareFile(Arg(0), Arg(1)); return null;
            case "shareLog": Kolvex.Console.SaveLog(); return null;
            default: throw new InvalidOperationException("the desktop sharing has no method '" + method + "'");
        }
    }
}
