using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>The window's clipboard (the X selection the window owns).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        RL.Raylib.SetClipboardText(text ?? "");
        return true;
    }
}
