using System.Runtime.InteropServices;

namespace Kolvex.Desktop;

/// <summary>
/// glFinish from the system's OpenGL library, which Raylib does not pass on: waits until every drawing call so
/// far is done. Where the library or the call cannot be found it does nothing.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged<void> finish;
    private static bool looked;

    public static void Wait()
    {
        if (!looked) Look();
        if (finish != null) finish();
    }

    private static void Look()
    {
        looked = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
            {
                finish = (delegate* unmanaged<void>)f;
                return;
            }
    }
}
