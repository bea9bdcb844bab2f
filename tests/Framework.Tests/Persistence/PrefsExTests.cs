/*
 * Checks the stored form of PrefsEx objects down to the exact text and file name, and what a read
 * gives when the file is missing, empty, partial or left by a broken save. Expected names and
 * contents come from TempDataDirs, which works out the cipher on its own, so a mistake in PrefsEx
 * can't hide itself. Each test creates a TempDataDirs before anything else, since PrefsEx then
 * reads and writes there. Files planted by hand stand for earlier saves and crashes.
 */
using System.Text;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Persistence;

public class PrefsExTests
{
    /// <summary>
    /// The order of the fields matters, because the expected JSON below lists them in the order
    /// declared here.
    /// </summary>
    public sealed class Sample
    {
        public string name = "new";
        public CryptoInt coins;
        public List<int> levels = new();
        public int level = 1;
        public float Computed => level * 2f; // a property: never stored
    }

    /// <summary>
    /// The defaults 7 and 8 differ from the stored 1 and 2, so a read that filled in nothing would
    /// be noticed.
    /// </summary>
    public class BaseRecord { public int baseField = 7; }
    public sealed class Derived : BaseRecord { public int own = 8; }

    [Fact]
    public void Object_file_is_the_enciphered_compact_json_under_the_base64_derived_name()
    {
        using var dirs = new TempDataDirs();
        var value = new Sample { name = "Ana", coins = 1250, levels = { 3, 4 }, level = 5 };
        PrefsEx.SetObject("Profile.Data", value);

        string fileName = TempDataDirs.ExpectedFileName("Profile.Data");
        Assert.Equal(fileName, PrefsEx.FileName("Profile.Data"));
        // GetFiles does not look into subfolders, so this allows no second file directly in the
        // data directory.
        Assert.Equal([fileName], Directory.GetFiles(dirs.Data).Select(Path.GetFileName));
        // These three are the Base64 characters that get replaced, by s, g and n. A slash would
        // otherwise split the name into folders.
        Assert.DoesNotContain('+', fileName);
        Assert.DoesNotContain('/', fileName);
        Assert.DoesNotContain('=', fileName);

        string json = dirs.ReadStoredJson("Profile.Data");
        // The key and the scrambled value differ from one CryptoInt to the next, so the expected
        // text takes them from this very value. Only the check copy, 1250, can be written out.
        var coins = value.coins;
        Assert.Equal($"{{\"obj\":{{\"name\":\"Ana\",\"coins\":{{\"k\":{coins.k},\"v\":{coins.v},\"c\":1250}},\"levels\":[3,4],\"level\":5}}}}", json);

        var back = PrefsEx.GetObject<Sample>("Profile.Data", new Sample());
        Assert.Equal(("Ana", 1250, 5), (back.name, back.coins.Value, back.level));
        Assert.Equal([3, 4], back.levels);

        // The record form has no envelope, and base-class fields come first.
        PrefsEx.SetObject("Plain", typeof(Derived), new Derived { baseField = 1, own = 2 });
        Assert.Equal("{\"baseField\":1,\"own\":2}", dirs.ReadStoredJson("Plain"));
        var plain = (Derived)PrefsEx.GetObject("Plain", typeof(Derived), null)!;
        Assert.Equal((1, 2), (plain.baseField, plain.own));
    }

    [Fact]
    public void Missing_empty_and_partial_files_read_as_defaults()
    {
        using var dirs = new TempDataDirs();
        var fallback = new Sample();
        // Assert.Same asks for the very instance passed in, not an equal copy. Both the generic
        // and the typed form must return it.
        Assert.Same(fallback, PrefsEx.GetObject("never.saved", fallback));
        Assert.Same(fallback, PrefsEx.GetObject("never.saved", typeof(Sample), fallback));

        // A file of zero bytes is treated like a missing one and gives the fallback.
        File.WriteAllBytes(Path.Combine(dirs.Data, TempDataDirs.ExpectedFileName("empty")), []);
        Assert.Same(fallback, PrefsEx.GetObject("empty", fallback));

        // A file written before a field existed keeps that field's constructed value.
        File.WriteAllBytes(Path.Combine(dirs.Data, TempDataDirs.ExpectedFileName("old")),
            TempDataDirs.Encipher(Encoding.UTF8.GetBytes("{\"obj\":{\"name\":\"Old\"}}")));
        // The name comes from the file, while level, absent there, keeps the 1 its initialiser
        // gave it. With a null fallback the object can only have come from the file.
        var old = PrefsEx.GetObject<Sample>("old", null!);
        Assert.Equal(("Old", 1), (old.name, old.level));

        // Generic values that are not records themselves.
        PrefsEx.SetObject("ints", new List<int> { 1, 2 });
        // The second list replaces the first whole: neither the old items nor leftover bytes of
        // the longer text may remain.
        PrefsEx.SetObject("ints", new List<int> { 9 });
        Assert.Equal("{\"obj\":[9]}", dirs.ReadStoredJson("ints"));
        // Reading "never.saved" twice must not have created a file for it.
        Assert.Equal(3, Directory.GetFiles(dirs.Data).Length); // empty, old, ints
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_last_complete_value_readable()
    {
        using var dirs = new TempDataDirs();
        PrefsEx.SetObject("Profile.Data", new Sample { name = "complete", level = 9 });
        string file = Path.Combine(dirs.Data, TempDataDirs.ExpectedFileName("Profile.Data"));

        // What power loss during the next save leaves: the new content half-written into the temporary file.
        byte[] next = TempDataDirs.Encipher(Encoding.UTF8.GetBytes("{\"obj\":{\"name\":\"half-written\",\"level\":10}}"));
        // Only the temporary name gets the torn content. The object file is replaced once the new
        // content is complete, so it still holds the last good value.
        File.WriteAllBytes(file + ".tmp", next[..(next.Length / 2)]);

        dirs.NewRun();
        var read = PrefsEx.GetObject<Sample>("Profile.Data", null!);
        Assert.Equal(("complete", 9), (read.name, read.level));

        // The next save replaces the leftover and the object file whole.
        PrefsEx.SetObject("Profile.Data", new Sample { name = "after", level = 11 });
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal("after", PrefsEx.GetObject<Sample>("Profile.Data", null!).name);
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_old_file()
    {
        using var dirs = new TempDataDirs();
        using var log = new LogCapture();
        PrefsEx.SetObject("k", 1);
        string file = Path.Combine(dirs.Data, TempDataDirs.ExpectedFileName("k"));
        // A directory under the temporary file's name makes the next save fail on every platform,
        // with no need to change permissions.
        Directory.CreateDirectory(file + ".tmp"); // the temporary file cannot be created

        // The failure must not reach the caller as an exception; the log and the unchanged value
        // are the only traces.
        PrefsEx.SetObject("k", 2);

        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.StartsWith("Can't save the file: "));
        Assert.Equal(1, PrefsEx.GetObject("k", 0));
    }

    [Fact]
    public void ClearData_wipes_data_and_cache_directories_and_raw_data_round_trips()
    {
        using var dirs = new TempDataDirs();
        // The folders logs and day1 don't exist yet, so SaveData has to create them.
        PrefsEx.SaveData("logs/day1/console.txt", [1, 2, 3]);
        Assert.Equal([1, 2, 3], PrefsEx.LoadData("logs/day1/console.txt"));
        Assert.Null(PrefsEx.LoadData("nothing.bin"));
        PrefsEx.SetObject("a", 1);
        File.WriteAllText(Path.Combine(dirs.Cache, "video.mp4"), "x");
        // Nested folders make sure that the wipe goes all the way down.
        Directory.CreateDirectory(Path.Combine(dirs.Cache, "sub", "deeper"));

        PrefsEx.ClearData();

        Assert.Empty(Directory.GetFileSystemEntries(dirs.Cache));
        // The cache directory lies inside the data directory, which is why its empty folder
        // remains as the one entry.
        Assert.Equal([dirs.Cache], Directory.GetFileSystemEntries(dirs.Data)); // only the emptied cache is left
        Assert.Equal(0, PrefsEx.GetObject("a", 0));
    }
}
