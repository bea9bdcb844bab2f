/*
 * Checks how Resources loads sounds, pictures, sprites and text, and how it caches and unloads
 * them. The helpers build files with just enough header for the loaders to read size, rate and
 * length, with no real sound or picture in them. The constructor makes a new folder for each test
 * and points the static Resources.Root at it, which is why the class belongs to the collection
 * that runs alone.
 */
using System.Buffers.Binary;
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.ResourceStore;


// They point the resource store at folders of their own.
[Collection(nameof(ProcessWide))]
public class ResourceLoadingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kolvex-res-" + Guid.NewGuid().ToString("N"));

    public ResourceLoadingTests()
    {
        _ = new HeadlessHost();
        Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
        Directory.CreateDirectory(Path.Combine(dir, "Pictures"));
        Resources.Root = dir;
    }

    public void Dispose() => Directory.Delete(dir, true);

    private void Write(string rel, byte[] bytes) => File.WriteAllBytes(Path.Combine(dir, rel), bytes);

    internal static byte[] Wav(int rate, int channels, int bits, int frames, bool extraChunk = false)
    {
        // Bytes in one frame across all channels: 2 channels × 16 bits / 8 = 4.
        int block = channels * bits / 8;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The size field after RIFF stays 0, so the length has to come from the data chunk.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        // RIFF pads odd chunks to an even size. A reader that skips 3 bytes instead of 4 would
        // lose its place and miss the data chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("data"u8); w.Write(frames * block); w.Write(new byte[frames * block]);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds an Ogg page holding one packet in one segment. The body must stay under 255 bytes,
    /// since its length goes into a single byte and 255 would mean that the packet continues. The
    /// checksum is left at zero.
    /// </summary>
    private static byte[] Page(long granule, uint serial, byte[] body)
    {
        var page = new byte[27 + 1 + body.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)body.Length;
        body.CopyTo(page, 28);
        return page;
    }

    private static byte[] Ogg(int rate, int channels, long lastGranule)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The length comes from the last granule position of stream 7. The page marked -1 carries
        // no position, and the last page belongs to stream 8; counting that one would turn 3 s
        // into 30 s.
        return [.. Page(0, 7, id), .. Page(-1, 7, new byte[40]), .. Page(lastGranule, 7, new byte[20]), .. Page(lastGranule * 10, 8, new byte[5])];
    }

    private static byte[] Png(int w, int h)
    {
        // 8 bytes of signature plus a 25-byte IHDR chunk: length, type, 13 bytes of data and a
        // checksum. PNG stores its numbers big-endian, unlike the WAV and Ogg helpers above.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Fact]
    public void Sound_headers_give_length_rate_and_channels()
    {
        Write("Sounds/Mono.wav", Wav(22050, 1, 16, 11025));
        Write("Sounds/Stereo.wav", Wav(44100, 2, 16, 88200, extraChunk: true));
        Write("Sounds/Music.ogg", Ogg(48000, 2, 48000 * 3));
        Write("Sounds/Broken.wav", "RIFF...."u8.ToArray());

        // The lengths are frames over rate: 11025 / 22050 = 0.5, 88200 / 44100 = 2 and 144000 /
        // 48000 = 3.
        var cases = new[] { ("Sounds/Mono", 0.5f, 22050, 1), ("Sounds/Stereo", 2f, 44100, 2), ("Sounds/Music", 3f, 48000, 2) };
        foreach (var (path, length, rate, channels) in cases)
        {
            var clip = Resources.Load<AudioClip>(path)!;
            Assert.Equal((length, rate, channels), (clip.Length, clip.Frequency, clip.Channels));
            // A second load gives the cached instance.
            Assert.Same(clip, Resources.Load<AudioClip>(path));
        }
        Assert.Equal("Mono", Resources.Load<AudioClip>("Sounds/Mono")!.Name);
        var e = Assert.Throws<ResourceException>(() => Resources.Load<AudioClip>("Sounds/Broken"));
        Assert.Contains("Sounds/Broken.wav", e.Message);
        // A missing file gives null, while a file that exists but cannot be read throws.
        Assert.Null(Resources.Load<AudioClip>("Sounds/Missing"));
    }

    [Fact]
    public void Pictures_give_their_size_and_sprites_take_the_border_from_the_sidecar()
    {
        Write("Pictures/Icon.png", Png(37, 19));
        File.WriteAllText(Path.Combine(dir, "Pictures/Icon.png.meta.json"), """{ "border": [1, 2, 3, 4], "tags": ["hud"] }""");
        File.WriteAllText(Path.Combine(dir, "Pictures/Icon.json"), "{}");
        Write("Pictures/Fake.png", "not a picture at all, honestly"u8.ToArray());

        var tex = Resources.Load<Texture>("Pictures/Icon")!;
        Assert.Equal((37, 19, "Icon"), (tex.Width, tex.Height, tex.Name));
        var sprite = Resources.Load<Sprite>("Pictures/Icon")!;
        // The sprite shares the texture already loaded from the same path and does not load a
        // second one.
        Assert.Same(tex, sprite.Texture);
        Assert.Equal(new Rect(0, 0, 37, 19), sprite.Rect);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.Border);
        // The same name with another extension is another kind of resource.
        Assert.Equal("{}", Resources.Load<TextAsset>("Pictures/Icon")!.Text);
        Assert.Throws<ResourceException>(() => Resources.Load<Texture>("Pictures/Fake"));
        // Removed so that the folder holds one readable picture; the sidecar and the JSON file
        // beside it must not count as textures.
        File.Delete(Path.Combine(dir, "Pictures/Fake.png"));
        Assert.Equal(new[] { tex }, Resources.LoadAll<Texture>("Pictures"));
    }

    [Fact]
    public void Unloading_unused_assets_keeps_those_still_held_as_the_same_instance_and_reloads_the_rest()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Text"));
        File.WriteAllText(Path.Combine(dir, "Text", "Held.txt"), "kept");
        File.WriteAllText(Path.Combine(dir, "Text", "Dropped.txt"), "old");
        // The use of this local near the end also keeps the object reachable during the
        // collection; otherwise the runtime could treat it as garbage after its last use.
        var held = Resources.Load<TextAsset>("Text/Held")!;
        WeakDropped();
        // The count includes Held, although the test still refers to it.
        Assert.Equal(2, Resources.UnloadUnusedAssets());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Both files change on disk, so the results below tell a reload from a kept instance:
        // Dropped must show the new text, and Held must still be the old object.
        File.WriteAllText(Path.Combine(dir, "Text", "Dropped.txt"), "new");
        File.WriteAllText(Path.Combine(dir, "Text", "Held.txt"), "changed on disk");
        Assert.Same(held, Resources.Load<TextAsset>("Text/Held"));
        Assert.Equal("new", Resources.Load<TextAsset>("Text/Dropped")!.Text);
    }

    // Loaded and let go in a frame of its own, so nothing on this stack keeps it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WeakDropped() => Assert.Equal("old", Resources.Load<TextAsset>("Text/Dropped")!.Text);
}
