using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Bench;

/// <summary>What a run of measured frames cost: sorted frame times and the bytes the main thread allocated.</summary>
public sealed class FrameSample(double[] sortedMs, long totalBytes, int allocatingFrames, long largestFrameBytes, int gen0Collections)
{
    public double[] SortedMs { get; } = sortedMs;
    public int Frames => SortedMs.Length;
    public long TotalBytes { get; } = totalBytes;
    public int AllocatingFrames { get; } = allocatingFrames;
    public long LargestFrameBytes { get; } = largestFrameBytes;
    public int Gen0Collections { get; } = gen0Collections;

    public double MeanMs
    {
        get
        {
            double sum = 0;
            foreach (var t in SortedMs) sum += t;
            return Frames == 0 ? 0 : sum / Frames;
        }
    }

    public double Percentile(double p) => Frames == 0 ? 0 : SortedMs[Math.Min(Frames - 1, (int)(Frames * p))];
    public double MaxMs => Frames == 0 ? 0 : SortedMs[^1];
    public double BytesPerFrame => Frames == 0 ? 0 : (double)TotalBytes / Frames;

    /// <summary>The time lines every frame benchmark prints (mean, optionally p50, p95, max) and the mean bytes.</summary>
    public void PrintTimesAndBytes(bool withMedian = false, string bytesNote = "")
    {
        System.Console.WriteLine($"mean ms/frame        {MeanMs:0.000}");
        if (withMedian) System.Console.WriteLine($"p50 ms/frame         {Percentile(0.5):0.000}");
        System.Console.WriteLine($"p95 ms/frame         {Percentile(0.95):0.000}");
        System.Console.WriteLine($"max ms/frame         {MaxMs:0.000}");
        System.Console.WriteLine($"bytes/frame (mean)   {BytesPerFrame:0.0}{bytesNote}");
    }
}

/// <summary>Steps a headless world frame by frame, timing each frame and counting what it allocates.</summary>
public static class FrameSampler
{
    /// <param name="beforeFrame">Work the bench itself does before each frame (not timed).</param>
    /// <param name="allocated">Told the frame index and its bytes whenever a frame allocates.</param>
    public static FrameSample Run(HeadlessHost host, int frames, Action? beforeFrame = null, Action<int, long>? allocated = null)
    {
        var times = new double[frames];
        int allocating = 0;
        long largest = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (bytes > 0)
            {
                allocating++;
                largest = Math.Max(largest, bytes);
                allocated?.Invoke(f, bytes);
            }
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new FrameSample(times, total, allocating, largest, GC.CollectionCount(0) - gcBefore);
    }
}
