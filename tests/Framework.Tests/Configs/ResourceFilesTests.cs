/*
 * Checks how ResourceFiles finds entries by folder, case, subfolder and filter, and in which order
 * it returns them. WithStore builds a temporary resource tree, points the static Resources.Root at
 * it, creates a host and only then runs the test body. Because the root is shared by the process,
 * it is set back and the tree deleted even when an assertion fails.
 */
using Framework.Tests.Persistence;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Configs;

// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class ResourceFilesTests
{
    /// <summary>
    /// The test body must run inside this call, because the tree exists only until the finally
    /// block.
    /// </summary>
    private static void WithStore(Action test)
    {
        string root = Path.Combine(Path.GetTempPath(), "kolvex-res-" + Guid.NewGuid().ToString("N"));
        void Put(string rel, string text = "x", string? meta = null)
        {
            string full = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            if (meta != null) File.WriteAllText(full + ResourceMeta.Suffix, meta);
        }
        // The store's own ResourceFiles.json is copied from the real resources, so the config
        // still loads from the temporary root.
        Put("Configs/ResourceFiles.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Configs", "ResourceFiles.json")));
        Put("LocalKit/English.txt", meta: "{ \"ids\": [2] }");
        // Persian sorts by 1 and not by 9, which puts it ahead of English with 2.
        Put("LocalKit/Persian.txt", meta: "{ \"ids\": [1, 9] }");
        Put("LocalKit/draft.txt");
        Put("LocalKit/Extra/Arabic.txt", meta: "{ \"ids\": [0] }");
        Put("Musics/Calm.wav", meta: "{ \"tags\": [\"menu\"], \"ids\": [5] }");
        Put("Loose.txt", meta: "{ \"ids\": [7] }");
        Resources.Root = root;
        try
        {
            _ = new HeadlessHost();
            test();
        }
        finally
        {
            Resources.Root = Path.Combine(AppContext.BaseDirectory, "resources");
            Directory.Delete(root, recursive: true);
        }
    }

    private static string[] Names(IEnumerable<ResourceFiles.File> files) => files.Select(f => f.name).ToArray();

    [Fact]
    public void Folder_queries_follow_slash_case_and_subfolder_rules_and_sort_by_id()
    {
        using var dirs = new TempDataDirs();
        WithStore(() =>
        {
            string[] direct = ["draft", "Persian", "English"]; // no id (-1) first
            Assert.Equal(direct, Names(ResourceFiles.FindAll("LocalKit", false)));
            Assert.Equal(direct, Names(ResourceFiles.FindAll("LocalKit/", false)));
            Assert.Empty(ResourceFiles.FindAll("localkit", false));
            // Including subfolders also makes the folder match ignore case: the same lower-case
            // name found nothing one line earlier. Arabic, with id 0, lands between draft at -1
            // and Persian at 1.
            Assert.Equal(["draft", "Arabic", "Persian", "English"], Names(ResourceFiles.FindAll("localkit", true)));
            Assert.Equal(["Persian", "English"], Names(ResourceFiles.FindAll("LocalKit", false, f => f.Id > 0)));

            var calm = ResourceFiles.Find("Musics", false, f => f.tags.Contains("menu"))!;
            Assert.Equal(("Musics/Calm", "Musics/", 5), (calm.path, calm.dire, calm.Id));
            Assert.Null(ResourceFiles.Find("Musics", false, f => f.tags.Contains("battle")));
            Assert.Null(ResourceFiles.Find("", true, f => f.name == "Loose")); // a file without a folder never matches
        });
    }
}
