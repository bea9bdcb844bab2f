using System.Runtime.InteropServices;

namespace Kolvex.Desktop;

/// <summary>
/// Graphics memory as the OpenGL driver reports it: NVIDIA's total (GL_NVX_gpu_memory_info) or AMD's
/// free memory (GL_ATI_meminfo). Other drivers (Mesa's software renderer among them) report none.
/// Call on the thread that owns the window's context.
/// </summary>
internal static partial class GraphicsMemory
{
    private const int GpuMemoryInfoTotalAvailableNvx = 0x9048;
    private const int VboFreeMemoryAti = 0x87FB;
    private const int NoError = 0;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* values);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();

    /// <summary>Megabytes, or null when the driver does not tell.</summary>
    public static unsafe long? ReadMB()
    {
        try
        {
            while (GetError() != NoError) { }
            int* values = stackalloc int[4];
            values[0] = 0;
            GetIntegerv(GpuMemoryInfoTotalAvailableNvx, values);
            if (GetError() == NoError && values[0] > 0) return values[0] / 1024;
            values[0] = 0;
            GetIntegerv(VboFreeMemoryAti, values);
            if (GetError() == NoError && values[0] > 0) return values[0] / 1024;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }
}
