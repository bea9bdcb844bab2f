using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The device's own identifier on the desktop: the system's machine id when there is one, else a
/// random id made once and kept in the data directory (file <see cref="FileName"/>).
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id";

    private static readonly object gate = new();

    /// <summary>Where the machine id is looked for, first found wins.</summary>
    public static IReadOnlyList<string> MachineIdFiles
    {
        get => World.Current.Services.Get<Sources>().files;
        set => World.Current.Services.Get<Sources>().files = value;
    }

    private sealed class Sources { public IReadOnlyList<string> files = ["/etc/machine-id", "/var/lib/dbus/machine-id"]; }

    public static string Get()
    {
        foreach (var path in MachineIdFiles)
        {
            string? id = ReadTrimmed(path);
            if (!string.IsNullOrEmpty(id)) return id;
        }
        lock (gate)
        {
            string file = Path.Combine(Application.PersistentDataPath, FileName);
            string? stored = ReadTrimmed(file);
            if (!string.IsNullOrEmpty(stored)) return stored;
            string made = Guid.NewGuid().ToString("N");
            try { PrivateFile.WriteAllText(file, made); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Device id: can't keep the new id in {file}: {e.Message}");
            }
            return made;
        }
    }

    private static string? ReadTrimmed(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
