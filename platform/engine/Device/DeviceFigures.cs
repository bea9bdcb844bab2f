namespace Kolvex.Engine;

/// <summary>
/// Memory figures of the machine and the runtime, read when asked: system memory from the operating
/// system, the managed heap and its collections from the runtime, graphics memory from the host's
/// driver when it reports any.
/// </summary>
public static class DeviceFigures
{
    /// <summary>Physical memory in MB: "MemTotal" of /proc/meminfo, else what the runtime may use.</summary>
    public static long SystemMemoryMB
    {
        get
        {
            long kb = ReadMemInfoKb("MemTotal:");
            if (kb > 0) return kb / 1024;
            return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576;
        }
    }

    /// <summary>Graphics memory in MB as the host's driver reports it; null when it reports none.</summary>
    public static long? GraphicsMemoryMB
    {
        get
        {
            var source = HostSeams.Current.GraphicsMemoryMB;
            if (source == null) return null;
            try { return source(); }
            catch (Exception) { return null; }
        }
    }

    /// <summary>Bytes of live managed objects.</summary>
    public static long AllocatedBytes => GC.GetTotalMemory(false);

    /// <summary>Bytes the managed heap holds from the system (committed).</summary>
    public static long ReservedBytes => Math.Max(GC.GetGCMemoryInfo().TotalCommittedBytes, AllocatedBytes);

    /// <summary>Collections of generation 0, 1 and 2 so far.</summary>
    public static (int Gen0, int Gen1, int Gen2) Collections => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    private static long ReadMemInfoKb(string field)
    {
        try
        {
            if (!File.Exists("/proc/meminfo")) return 0;
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var parts = line[field.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], out long kb) ? kb : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
