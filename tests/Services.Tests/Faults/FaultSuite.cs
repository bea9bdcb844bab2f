/*
 * Turns each fault run from SaveTorture.Faults into one xUnit test. A test makes a fresh root,
 * lets the run add its report lines to a list and return a Figure, passes both to Expect, and then
 * deletes the root. The two fact attributes ask the fault code whether this machine can stage the
 * experiment, and skip the test when the answer is a reason. The classes that pass Session.AppDll
 * to a run belong to the ProcessWide collection, which has parallel running switched off.
 */
using SaveTorture.Faults;
using Xunit.Abstractions;

namespace Services.Tests.Faults;

/// <summary>
/// The short form of the fault suite (tools/SaveTorture runs it long): each case prints what it tried and what
/// was lost, and nothing may be lost. Each keeps to its own directory; those that start the program run alone.
/// </summary>
internal static class FaultSuite
{
    public static string Root(string name)
    {
        // The GUID gives each call its own path, so tests running side by side, or a directory
        // left by an earlier run, cannot collide even under the same name.
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-faults-tests", name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Expect(ITestOutputHelper output, Figure figure, List<string> lines)
    {
        // The lines go out before the first assertion, because a failed assertion throws and
        // nothing after it would be printed.
        foreach (var l in lines) output.WriteLine(l);
        output.WriteLine(figure.ToString());
        // A run that tried nothing also lost nothing, so without this check it would pass having
        // proved nothing.
        Assert.True(figure.Tried > 0, "nothing was tried");
        Assert.True(figure.Lost == 0, figure + "\n" + string.Join("\n", lines));
    }

    public static void Clean(string root)
    {
        // Deleting is best effort: a file still held open or a denied access must not fail a test
        // that has already passed. Callers reach this only after Expect, so a failed test leaves
        // its directory behind for inspection.
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A fact that is skipped, saying why, where this process cannot mount a small tmpfs.</summary>
public sealed class NeedsTmpfsFactAttribute : FactAttribute
{
    public NeedsTmpfsFactAttribute()
    {
        string root = FaultSuite.Root("probe");
        // A null reason means the mount works and Skip stays unset, so the test runs. Any text
        // becomes part of the skip message.
        if (WriteErrors.CannotMount(root) is { } why) Skip = "needs a small tmpfs for a full and a read-only file system: " + why;
        FaultSuite.Clean(root);
    }
}

public class ProfileDamageTests(ITestOutputHelper output)
{
    [Fact]
    public void One_changed_byte_anywhere_in_a_small_profile_restores_the_newest_good_copy_and_says_so()
    {
        string root = FaultSuite.Root("bytes");
        var lines = new List<string>();
        // The run finishes before Expect is entered, since arguments are evaluated first, so the
        // list passed last is already full.
        FaultSuite.Expect(output, ProfileDamage.OneByte(root, every: 23, lines.Add), lines);
        FaultSuite.Clean(root);
    }

    [Fact]
    public void One_changed_byte_anywhere_in_the_integrity_mark_never_throws_the_intact_profile_away()
    {
        string root = FaultSuite.Root("markbytes");
        var lines = new List<string>();
        FaultSuite.Expect(output, ProfileDamage.MarkBytes(root, every: 1, lines.Add), lines);
        FaultSuite.Clean(root);
    }

    [Fact]
    public void Damaged_truncated_and_missing_files_of_every_kind_lose_nothing_beyond_the_rolling_copy()
    {
        string root = FaultSuite.Root("files");
        var lines = new List<string>();
        FaultSuite.Expect(output, ProfileDamage.Files(root, lines.Add), lines);
        FaultSuite.Clean(root);
    }
}

public class WriteErrorTests(ITestOutputHelper output)
{
    [Fact]
    public void A_folder_in_the_save_files_place_shows_the_banner_retries_and_keeps_everything()
    {
        string root = FaultSuite.Root("folder");
        var lines = new List<string>();
        FaultSuite.Expect(output, WriteErrors.Run(root, withMounts: false, lines.Add), lines);
        FaultSuite.Clean(root);
    }

    [NeedsTmpfsFact]
    public void A_full_disk_even_under_the_log_and_a_read_only_file_system_show_the_banner_retry_and_keep_everything()
    {
        string root = FaultSuite.Root("mounts");
        var lines = new List<string>();
        var figure = WriteErrors.Run(root, withMounts: true, lines.Add);
        // Expect only asks for more than zero tries. The exact count also catches a run that left
        // out one of its four cases.
        Assert.Equal(4, figure.Tried);
        FaultSuite.Expect(output, figure, lines);
        FaultSuite.Clean(root);
    }
}

/// <summary>A fact that is skipped, saying why, where strace cannot inject system call errors.</summary>
public sealed class NeedsStraceFactAttribute : FactAttribute
{
    public NeedsStraceFactAttribute()
    {
        if (SyncErrors.CannotInject() is { } why) Skip = "needs strace to make fsync fail: " + why;
    }
}

// The child programs keep the machine busy: they run alone, so timing-bound tests elsewhere are not starved.
[Collection(nameof(ProcessWide))]
public class KillTests(ITestOutputHelper output)
{
    [NeedsStraceFact]
    public void A_failing_fsync_is_a_failed_save_and_never_told_as_saved()
    {
        string root = FaultSuite.Root("fsync");
        var lines = new List<string>();
        FaultSuite.Expect(output, SyncErrors.Run(Session.AppDll, root, lines.Add), lines);
        FaultSuite.Clean(root);
    }

    [Fact]
    public void Killing_the_program_at_random_moments_never_loses_a_finished_save()
    {
        string root = FaultSuite.Root("kills");
        var lines = new List<string>();
        FaultSuite.Expect(output, KillRuns.Run(Session.AppDll, root, kills: 16, lanes: 8, seed: 7, 0.3, 4.5, lines.Add), lines);
        FaultSuite.Clean(root);
    }
}

[Collection(nameof(ProcessWide))]
public class OutsideInputTests(ITestOutputHelper output)
{
    [Fact]
    public void Bad_command_lines_and_broken_resources_end_with_a_clear_message_and_exit_code()
    {
        string root = FaultSuite.Root("input");
        var lines = new List<string>();
        FaultSuite.Expect(output, OutsideInput.Run(Session.AppDll, root, lines.Add), lines);
        FaultSuite.Clean(root);
    }
}
