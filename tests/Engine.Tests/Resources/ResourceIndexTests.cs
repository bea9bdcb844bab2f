/*
 * Checks the resource index, both the one built with the real resources and one built from a small
 * temporary folder. The index maps files to a path without extension, a folder, ids and tags, the
 * latter two read from sidecar files. The tests change the static Resources.Root or build an index
 * directly, then compare the results of its queries.
 */
using Kolvex.Engine;

namespace Engine.Tests.ResourceStore;


// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class ResourceIndexTests
{
    [Fact]
    public void The_build_writes_the_index_of_the_real_resource_folder()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "resources");
        Assert.True(File.Exists(Path.Combine(Resources.Root, ResourceIndex.FileName)));
        var index = Resources.Index;
        // Fails on two matches as well as on none, so the name must be unique within the folder.
        var click = Assert.Single(index.InFolder("Sounds"), f => f.Name == "Click");
        Assert.Equal(("Sounds/Click", "Sounds/", ".wav", 1), (click.Path, click.Folder, click.Extension, click.Id));
        Assert.Contains("ui", click.Tags);
        // The lookups return the same object that the folder query gave, not an equal copy.
        Assert.Same(click, index.Find("Sounds/", 1));
        Assert.Contains(click, index.WithTag("ui"));
        Assert.Contains(click, index.WithId(1));
        // Paths drop the last extension, so a listed sidecar would show up as one ending in
        // ".meta".
        Assert.DoesNotContain(index.Files, f => f.Path.EndsWith(".meta") || f.Name == "index");
        // What the index lists loads.
        Assert.True(Resources.Load<AudioClip>(click.Path)!.Length > 0);
    }

    [Fact]
    public void Folder_queries_follow_slashes_case_and_subfolders_and_sort_by_id()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-index-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "LocalKit", "Extra"));
        try
        {
            // Writes a resource and, when meta is given, its sidecar beside it. Null leaves the
            // file without ids or tags.
            void Put(string rel, string? meta)
            {
                File.WriteAllText(Path.Combine(dir, rel), "{}");
                if (meta != null) File.WriteAllText(Path.Combine(dir, rel + ResourceMeta.Suffix), meta);
            }
            Put("LocalKit/B.json", """{ "ids": [2] }""");
            Put("LocalKit/A.json", """{ "ids": [5, 9], "tags": ["base"] }""");
            Put("LocalKit/NoId.json", null);
            Put("LocalKit/Extra/C.json", """{ "ids": [1] }""");
            Put("Top.txt", null);
            // The "out" folder does not exist yet, so Save has to create it. The index is built
            // before the file is written, so it cannot list itself.
            string file = Path.Combine(dir, "out", "index.json");
            ResourceIndex.Build(dir).Save(file);
            var index = ResourceIndex.Load(file);

            string[] Paths(List<ResourceFile> l) => l.Select(f => f.Path).ToArray();
            // Sorted by id, not by name: NoId counts as -1, then B with 2 and A with 5. The file
            // in Extra stays out.
            Assert.Equal(new[] { "LocalKit/NoId", "LocalKit/B", "LocalKit/A" }, Paths(index.InFolder("LocalKit")));
            Assert.Equal(Paths(index.InFolder("LocalKit")), Paths(index.InFolder("LocalKit/")));
            // A plain folder query is case-sensitive, while the subfolder query below finds the
            // same folder in any case.
            Assert.Empty(index.InFolder("localkit"));
            Assert.Equal(new[] { "LocalKit/NoId", "LocalKit/Extra/C", "LocalKit/B", "LocalKit/A" }, Paths(index.InFolder("localkit", subfolders: true)));
            Assert.Equal(-1, index.Get("LocalKit/NoId")!.Id);
            Assert.Equal("LocalKit/A", index.Find("LocalKit", 5)!.Path);
            Assert.Null(index.Find("LocalKit", 9)); // only the first id is the file's id
            // WithId matches any id in the list, unlike Find, which looks at the first one.
            Assert.Equal(new[] { "LocalKit/A" }, Paths(index.WithId(9)));
            Assert.Equal(new[] { "LocalKit/A" }, Paths(index.WithTag("base")));
            Assert.Equal(new[] { "Top" }, Paths(index.WithName("Top")));
            Assert.Empty(index.InFolder("")); // files at the root have no folder

            // The key should be "ids". A misspelt key makes the whole build fail with a message
            // naming it, so the id is not silently lost.
            File.WriteAllText(Path.Combine(dir, "LocalKit/A.json.meta.json"), """{ "id": 5 }""");
            Assert.Contains("unknown sidecar key 'id'", Assert.Throws<ResourceException>(() => ResourceIndex.Build(dir)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
