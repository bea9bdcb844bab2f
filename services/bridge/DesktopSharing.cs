using Kolvex.Sdk;

namespace Infrastructure;

/// <summary>The sharing handle on the desktop: the clipboard and the "shared" folder of the data directory.</summary>
public sealed class DesktopSharing : INativeObject
{
    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "shareText": Sharing.ShareText(Text(args, 0)); return null;
            case "shareFile": Sharing.ShareFile(Text(args, 0), Text(args, 1)); return null;
            case "shareLog": Sharing.ShareLog(); return null;
            default: throw new MissingMethodException(nameof(DesktopSharing), method);
        }
    }

    private static string Text(object?[] args, int i) => i < args.Length ? args[i]?.ToString() ?? "" : "";

    public override string ToString() => "DesktopSharing (clipboard and shared folder)";
}
