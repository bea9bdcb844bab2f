/*
 * Runs the ffmpeg-based decoder on a real clip and on a text file posing as one. The first test
 * opens the clip, checks the reported size, rate and length, then polls for frames until the
 * decoder says it has ended. It needs ffmpeg and ffprobe on the machine and fails without them.
 */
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
}
