/*
 * Checks that DeviceIdentifier returns the trimmed text of a listed machine-id file, and without
 * such a file makes an id once and keeps it in the data directory.
 */
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Services.Tests.Sdk;

public class DeviceIdentifierTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-device-" + Guid.NewGuid().ToString("N"));

    public DeviceIdentifierTests()
    {
        _ = TestApp.Host(dir);
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_machine_id_wins_and_without_one_a_made_id_is_kept_in_the_data_directory()
    {
        string machineId = Path.Combine(dir, "machine-id");
        File.WriteAllText(machineId, "  abc123\n");
        // The absent path comes first, so the lookup has to go on past it.
        DeviceIdentifier.MachineIdFiles = new[] { Path.Combine(dir, "missing"), machineId };
        Assert.Equal("abc123", DeviceIdentifier.Get());

        DeviceIdentifier.MachineIdFiles = new[] { Path.Combine(dir, "missing") };
        string made = DeviceIdentifier.Get();
        Assert.Equal(32, made.Length);
        // A second call must give the same id, not a new one.
        Assert.Equal(made, DeviceIdentifier.Get());
        Assert.Equal(made, File.ReadAllText(Path.Combine(Application.PersistentDataPath, DeviceIdentifier.FileName)));
    }
}
