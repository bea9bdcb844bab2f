/*
 * Checks how PrefsEx stores objects in enciphered files, each with a mark beside it that tells
 * good content from damage. The tests save through PrefsEx or Timer, alter the bytes on disk, then
 * call NewRun so that the next read comes from the files and not from memory. ReadFile reports the
 * state of a file (Good, Unmarked or Damaged), while GetObject shows what a caller would receive.
 * TempDataDirs supplies the folders and its own cipher, so file contents can be made and read
 * without PrefsEx. The last test compares the mark parser with the general record reader.
 */
using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Persistence;

public class FileMarksTests
{
    /// <summary>
    /// PrefsEx.FileName gives only the name derived from the key; the data folder has to be put in
    /// front before the file can be touched directly.
    /// </summary>
    private static string ObjectFile(TempDataDirs dirs, string key) => Path.Combine(dirs.Data, PrefsEx.FileName(key));

    [Fact]
    public void A_write_cut_off_between_the_mark_and_the_file_still_reads_the_previous_content()
    {
        using var dirs = new TempDataDirs();
        PrefsEx.SetObject("k", 1);
        PrefsEx.SetObject("k", 2);
        string file = ObjectFile(dirs, "k");
        // Holds the complete stored form of 2, to be put back after 3 is saved. The mark then
        // belongs to the later save, yet must still accept this earlier content.
        byte[] two = File.ReadAllBytes(file);
        // What a kill after the mark's rename and before the file's leaves: the new mark beside the old file.
        PrefsEx.SetObject("k", 3);
        File.WriteAllBytes(file, two);

        dirs.NewRun();
        // The default is 0, so reading 2 proves that the old value was really loaded. No file may
        // be set aside, since this state is not damage.
        Assert.Equal((StoredState.Good, 2), (PrefsEx.ReadFile(PrefsEx.FileName("k")).State, PrefsEx.GetObject("k", 0)));
        Assert.Empty(Directory.GetFiles(dirs.Data, "*" + PrefsEx.AsideInfix + "*"));
    }

    [Fact]
    public void A_changed_byte_is_damage_kept_aside_byte_for_byte_and_never_written_over()
    {
        using var dirs = new TempDataDirs();
        using var log = new LogCapture();
        Kolvex.Timer.Set(3, 120);
        string file = ObjectFile(dirs, Kolvex.Timer.StorageKey);
        byte[] damaged = File.ReadAllBytes(file);
        // Flips a single bit in the middle and keeps the length, so only a check of the content
        // can notice it.
        damaged[damaged.Length / 2] ^= 0x04;
        File.WriteAllBytes(file, damaged);

        dirs.NewRun();
        Assert.Equal(StoredState.Damaged, PrefsEx.ReadFile(PrefsEx.FileName(Kolvex.Timer.StorageKey)).State);
        Assert.False(Kolvex.Timer.Exist(3));
        // The kept copy must hold the damaged bytes exactly, and the error must name both the
        // storage key and that copy, so that the data can be found again.
        var aside = Assert.Single(Directory.GetFiles(dirs.Data, "*" + PrefsEx.AsideInfix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.Contains("'" + Kolvex.Timer.StorageKey + "' is damaged") && l.Text.Contains(Path.GetFileName(aside)));

        // Saving again writes a new file; the kept one stays as it was.
        Kolvex.Timer.Set(4, 60);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        dirs.NewRun();
        Assert.True(Kolvex.Timer.Exist(4));
    }

    [Fact]
    public void A_file_written_before_marks_were_kept_still_loads_and_gets_a_mark_when_saved_again()
    {
        using var dirs = new TempDataDirs();
        // Written straight to disk, past PrefsEx, so no mark exists. The state is then Unmarked
        // rather than Damaged, and the value 41 still loads.
        File.WriteAllBytes(ObjectFile(dirs, "old"), TempDataDirs.Encipher(Encoding.UTF8.GetBytes("{\"obj\":41}")));
        Assert.Equal((StoredState.Unmarked, 41), (PrefsEx.ReadFile(PrefsEx.FileName("old")).State, PrefsEx.GetObject("old", 0)));
        PrefsEx.SetObject("old", 42);
        Assert.Equal(StoredState.Good, PrefsEx.ReadFile(PrefsEx.FileName("old")).State);
        Assert.Equal("{\"obj\":42}", dirs.ReadStoredJson("old")); // the file itself is as before: today's readers read it
    }

    [Fact]
    public void Saved_files_and_folders_are_private_and_a_link_planted_as_the_temporary_file_is_not_followed()
    {
        // Unix file modes are not supported on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        using var dirs = new TempDataDirs();
        string file = ObjectFile(dirs, "k");
        string victim = Path.Combine(Path.GetTempPath(), "kolvex-victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "keep me");
        // Takes the temporary file's name before the save does. Writing through the link would
        // overwrite the victim, and renaming it into place would make the stored file a link; the
        // checks below rule out both.
        File.CreateSymbolicLink(file + SafeFile.TempSuffix, victim);

        PrefsEx.SetObject("k", 5);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(5, PrefsEx.GetObject("k", 0));
        Assert.Null(new FileInfo(file).LinkTarget);
        // Owner read and write only, 0600, for the file and its mark. The folder also needs the
        // execute bit, 0700, because without it its files cannot be opened.
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(file));
        Assert.Equal(owner, File.GetUnixFileMode(FileMarks.PathOf(file)));
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(dirs.Data));
        File.Delete(victim);
    }

    [Fact]
    public void ClearData_leaves_the_key_value_preferences()
    {
        using var dirs = new TempDataDirs();
        Prefs.SetInt("Audio.Music", 1);
        // Puts the preference on disk, so that the file check and the read in the next run test
        // what ClearData left there.
        Prefs.Save();
        PrefsEx.SetObject("a", 1);

        PrefsEx.ClearData();

        Assert.True(File.Exists(Prefs.FilePath));
        Assert.Equal(0, PrefsEx.GetObject("a", 0));
        dirs.NewRun();
        Assert.Equal(1, Prefs.GetInt("Audio.Music"));
    }

    [Theory]
    // As written, reordered, with members the reader does not know, with nulls, a member twice, a leading BOM,
    // and the damage that must make a mark unreadable rather than read as something else.
    [InlineData("""{"v":1,"marks":[{"t":1798980572597,"h":"79B5"},{"t":5,"h":"C5F7"}],"s":"DD8B"}""")]
    [InlineData("""{"s":"AB","marks":[{"h":"01","t":-3}],"v":1}""")]
    [InlineData("""{"v":1,"extra":{"a":[1,2,{"b":null}]},"marks":[{"t":7,"h":"x","more":"y"}],"s":""}""")]
    [InlineData("""{"v":1,"marks":null,"s":null}""")]
    [InlineData("""{"v":1,"marks":[{"t":1,"h":"a"}],"marks":[{"t":2,"h":"b"}],"v":2}""")]
    [InlineData("""{}""")]
    [InlineData("""{"v":1,"marks":[null,{"t":1,"h":"a"}],"s":""}""")]
    [InlineData("\uFEFF{\"v\":1,\"marks\":[],\"s\":\"q\"}")]
    [InlineData("""{"v":"1","marks":[],"s":""}""")]
    [InlineData("""{"v":1.5,"marks":[],"s":""}""")]
    [InlineData("""{"v":1,"marks":[{"t":1,"h":2}],"s":""}""")]
    [InlineData("""{"v":1,"marks":{},"s":""}""")]
    [InlineData("""{"v":1,"marks":[{"t":1,"h":"a"}""")]
    [InlineData("""{"v":1} trailing""")]
    [InlineData("""[1]""")]
    [InlineData("")]
    public void The_mark_reader_reads_a_sidecar_as_the_record_reader_does(string json)
    {
        // Turns either reader's result into one comparable string, "v|s|t:h;t:h". The first case
        // gives "1|DD8B|1798980572597:79B5;5:C5F7". A JsonException becomes "unreadable", so both
        // readers must reject the same input; an exception of another type fails the test.
        string Read(Func<FileMarks.Sidecar?> read)
        {
            try
            {
                var s = read();
                // A null list or seal reads as an empty one (the record reader leaves null, which nothing could use).
                return s == null ? "null" : $"{s.v}|{s.s ?? ""}|" + string.Join(";", (s.marks ?? []).Select(m => m == null ? "-" : $"{m.t}:{m.h ?? ""}"));
            }
            catch (System.Text.Json.JsonException) { return "unreadable"; }
        }
        // The record reader's answer is the yardstick. It gets the text without the BOM, while
        // Parse below gets the BOM's bytes and must skip them itself. Null marks show as "-" and
        // are then removed: "1||-;1:a" becomes "1||1:a". The lone negative time in "-3:01" matches
        // neither pattern and stays.
        string expected = Read(() => RecordJson.FromJson<FileMarks.Sidecar>(json.TrimStart('\uFEFF')));
        // Nulls in the list are left out, where the record reader keeps them as holes nothing could match.
        expected = expected.Replace(";-", "").Replace("-;", "");
        Assert.Equal(expected, Read(() => FileMarks.Parse(Encoding.UTF8.GetBytes(json))));
    }
}
