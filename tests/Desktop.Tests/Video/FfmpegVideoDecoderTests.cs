using Kolvex.Desktop;
using Kolvex.Engine;

namespace Desktop.Tests.Video;

public class FfmpegVideoDecoderTests
{
    private static readonly string TestVideo = Path.Combine(AppContext.BaseDirectory, "Videos", "promo-test.mp4");

    [Fact]
    public async Task The_shipped_test_video_decodes_into_every_frame_of_its_six_seconds()
    {
        Assert.True(FfmpegVideoDecoder.IsInstalled(), "ffmpeg and ffprobe must be installed (.ci/run installs them)");
        using var decoder = new FfmpegVideoDecoder();
        var info = await decoder.OpenAsync(TestVideo, CancellationToken.None);
        Assert.Equal((160, 120), (info.Width, info.Height));
        Assert.Equal(15, info.FrameRate, 0.01);
        Assert.Equal(6, info.Length, 0.1);

        // Four bytes for each pixel; the same buffer is filled again for every frame.
        var frame = new byte[160 * 120 * 4];
        int frames = 0;
        bool coloured = false;
        // Keeps a decoder that never ends from hanging the test.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!decoder.Ended && DateTime.UtcNow < limit)
        {
            // False means no frame was handed over this time, so wait briefly and look at Ended
            // again.
            if (!decoder.TryNextFrame(frame)) { Thread.Sleep(2); continue; }
            frames++;
            // The test pattern has coloured bars: some pixel is neither black nor grey.
            for (int i = 0; i < frame.Length && !coloured; i += 4)
                coloured = Math.Abs(frame[i] - frame[i + 1]) > 60 && frame[i + 3] == 255;
        }
        Assert.True(decoder.Ended);
        // 6 seconds at 15 frames a second.
        Assert.Equal(90, frames);
        Assert.True(coloured);
    }

    [Fact]
    public async Task A_file_that_is_no_video_fails_to_open()
    {
        // The name ends like a video's, so the content has to cause the failure.
        string path = Path.Combine(Path.GetTempPath(), "not-a-video-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllText(path, "hello");
        try
        {
            using var decoder = new FfmpegVideoDecoder();
            await Assert.ThrowsAnyAsync<Exception>(() => decoder.OpenAsync(path, CancellationToken.None));
        }
        finally { File.Delete(path); }
    }

    public static TheoryData<HostSystem, string, string, string?> Installs => new()
    {
        // system, PATH, files present (;-separated), folder found
        { HostSystem.Linux, "/usr/local/bin:/usr/bin", "/usr/bin/ffmpeg;/usr/bin/ffprobe", "/usr/bin" },
        // Both programs are needed, in one folder.
        { HostSystem.Linux, "/a:/b", "/a/ffmpeg;/b/ffprobe", null },
        // Windows names them .exe and separates its PATH with semicolons (entries may be quoted).
        { HostSystem.Windows, @"C:\Windows;""C:\Tools\ffmpeg\bin\""", @"C:\Tools\ffmpeg\bin\ffmpeg.exe;C:\Tools\ffmpeg\bin\ffprobe.exe", @"C:\Tools\ffmpeg\bin" },
        { HostSystem.Windows, @"C:\Tools", @"C:\Tools\ffmpeg;C:\Tools\ffprobe", null },
        // Beside the game wins over the PATH.
        { HostSystem.Windows, @"C:\Tools", @"C:\Game\ffmpeg.exe;C:\Game\ffprobe.exe;C:\Tools\ffmpeg.exe;C:\Tools\ffprobe.exe", @"C:\Game" },
        // A Mac program started from the Finder has a bare PATH; Homebrew's folder is looked at all the same.
        { HostSystem.MacOS, "/usr/bin:/bin", "/opt/homebrew/bin/ffmpeg;/opt/homebrew/bin/ffprobe", "/opt/homebrew/bin" },
        { HostSystem.Linux, "", "/opt/homebrew/bin/ffmpeg;/opt/homebrew/bin/ffprobe", null },
    };

    [Theory]
    [MemberData(nameof(Installs))]
    public void The_decoder_is_found_under_each_systems_own_names_and_places(HostSystem system, string path, string files, string? found)
    {
        var present = files.Split(';').ToHashSet();
        string programFolder = system == HostSystem.Windows ? @"C:\Game\" : "/opt/kolvex/";
        Assert.Equal(found, FfmpegVideoDecoder.FindFolder(system, path, programFolder, present.Contains));
    }
}
