using Framework.Tests.Persistence;
using Kolvex.Engine;
using KxTimer = Kolvex.Timer;

namespace Framework.Tests.Timers;

public class TimerTests
{
    private static readonly DateTime start = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private sealed class Device : IDisposable
    {
        public DateTime Now = start;
        public readonly TempDataDirs Dirs = new();
        public HeadlessHost Host = null!;

        public Device() => Boot();

        /// <summary>A fresh process: nothing in memory, the timer object created before the first scene and started.</summary>
        public void Boot()
        {
            Host = Dirs.NewRun();
            KxTimer.LocalClock = () => Now;
            KxTimer.InitializeTimer();
            Host.Step();
        }

        public void Dispose() => Dirs.Dispose();
    }

    [Fact]
    public void A_countdown_set_before_the_timer_starts_keeps_the_stored_ones()
    {
        using var device = new Device();
        KxTimer.Set(1, 60);

        // Next run: something sets a countdown in the first frame, before the timer object has started.
        device.Host = device.Dirs.NewRun();
        KxTimer.LocalClock = () => device.Now;
        KxTimer.InitializeTimer();
        KxTimer.Set(2, 30);
        device.Host.Step();

        Assert.True(KxTimer.Exist(1));
        Assert.True(KxTimer.Exist(2));
        Assert.Contains("\"id\":1", device.Dirs.ReadStoredJson(KxTimer.StorageKey));
    }

    [Fact]
    public void Countdowns_survive_a_restart_on_the_local_clock()
    {
        using var device = new Device();
        Assert.Equal("Timer", KxTimer.instance!.SceneObject.Name);
        Assert.Equal(60, KxTimer.GetRemainSeconds(1, 60)); // created on first ask
        KxTimer.Set(2, 30.5f);
        Assert.Equal(
            $"{{\"obj\":[{{\"id\":1,\"startTime\":{start.Ticks / TimeSpan.TicksPerSecond},\"duration\":60}},{{\"id\":2,\"startTime\":{start.Ticks / TimeSpan.TicksPerSecond},\"duration\":30.5}}]}}",
            device.Dirs.ReadStoredJson(KxTimer.StorageKey));

        // Closed for 100 seconds.
        device.Now = start.AddSeconds(100);
        device.Boot();
        Assert.True(KxTimer.Exist(1));
        Assert.Equal(-40, KxTimer.GetRemainSeconds(1, 999)); // an existing countdown keeps its duration
        Assert.Equal(-70, KxTimer.GetRemainSeconds(2, 999));

        // Moving the device clock forward by an hour shortens what is left by an hour.
        KxTimer.Set(3, 7200);
        device.Now = device.Now.AddHours(1);
        Assert.Equal(3600, KxTimer.GetRemainSeconds(3, 0));
    }

    [Fact]
    public void Set_restarts_in_place_and_a_removal_reaches_storage_when_the_game_quits()
    {
        using var device = new Device();
        KxTimer.Set(5, 60);
        KxTimer.Set(6, 60);
        device.Now = start.AddSeconds(50);
        KxTimer.Set(5, 10);
        Assert.Equal(2, KxTimer.All.Count);
        Assert.Equal(10, KxTimer.GetRemainSeconds(5, 0));
        Assert.Equal(0, KxTimer.All[0].startTime - (start.Ticks / TimeSpan.TicksPerSecond + 50));

        KxTimer.Remove(6);
        device.Host.World.Quit(); // no pause before quitting

        device.Boot();
        Assert.False(KxTimer.Exist(6));
        Assert.True(KxTimer.Exist(5));
    }

    [Fact]
    public void A_pause_saves_too()
    {
        using var device = new Device();
        KxTimer.Set(1, 60);
        KxTimer.Remove(1);
        device.Host.World.SetPaused(true);
        device.Boot();
        Assert.False(KxTimer.Exist(1));
    }

    [Fact]
    public void SyncTimer_corrects_the_clock_from_a_trusted_time_after_march_2022()
    {
        using var device = new Device();
        using var log = new LogCapture();
        long trusted = new DateTimeOffset(start.ToUniversalTime()).ToUnixTimeSeconds() + 3600;

        KxTimer.SyncTimer(KxTimer.MinTrustedUnixTime - 1);
        Assert.Equal(TimeSpan.Zero, KxTimer.Correction);

        KxTimer.SyncTimer(trusted);
        Assert.Equal(TimeSpan.FromHours(1), KxTimer.Correction);
        Assert.Equal(start.AddHours(1), KxTimer.CurrentTime);
        Assert.Empty(log.Lines);

        device.Now = start.AddYears(10); // a device clock set years ahead
        KxTimer.SyncTimer(KxTimer.MinTrustedUnixTime); // more than 1800 days back: applied, and noted in the log
        Assert.True(KxTimer.Correction < TimeSpan.FromDays(-1800));
        Assert.Equal(KxTimer.Correction.ToString(), Assert.Single(log.Lines).Text);

        Assert.Equal(device.Now, KxTimer.UnixTimeToLocalTime(long.MaxValue)); // unrepresentable → local now
    }
}
