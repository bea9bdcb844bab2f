namespace Kolvex.Engine;

/// <summary>The desktop's clipboard, as a host supplies it through <see cref="HostSeams.Clipboard"/>.</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; true when it is there.</summary>
    bool SetText(string text);
}
