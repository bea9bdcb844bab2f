using System.Diagnostics;
using Kolvex.Engine;

namespace Kolvex.Bench.Game;

/// <summary>
/// What a save of the profile costs the main thread, with the fully built first shop's record: written at once
/// (pause, quit) against handed to the save writer's thread (the auto-save and the end-of-frame saves), taking
/// turns save by save; how long the writer then takes on its own; and the document written by the serializer
/// against the record writer, and enciphered.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "save";
    public string Description => "main-thread cost of a profile save, at once vs through the writer thread (--saves N)";

    public void Run(string[] args)
    {
        int saves = 200;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--saves") saves = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        var built = BuiltShop.Create();
        if (built == null) return;
        var writer = SaveWriter.Of(built.Host.World);
        writer.InBackground = true;
        var atOnce = new List<double>();
        var queued = new List<double>();
        var behind = new List<double>();
        long bytesAtOnce = 0, bytesQueued = 0;
        var sw = new Stopwatch();
        // A session saves for minutes: let the JIT finish with the save path before measuring it.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 40; i++) { Infrastructure.Profile.SaveInBackground(); writer.Flush(); Kolvex.RecordWriter.Write(new System.Text.Json.Utf8JsonWriter(Stream.Null), Infrastructure.Profile.GetData<Infrastructure.Database>(), Infrastructure.Profile.GetData<Infrastructure.Database>()!.GetType()); }
            Thread.Sleep(300);
        }
        for (int i = 0; i < saves + 10; i++)
        {
            Infrastructure.Profile.EarnCoins(1, "bench", "save"); // a change, as play makes
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Infrastructure.Profile.Save();
            double a = sw.Elapsed.TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();

            Infrastructure.Profile.EarnCoins(1, "bench", "save");
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Infrastructure.Profile.SaveInBackground();
            double q = sw.Elapsed.TotalMilliseconds;
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            writer.Flush();
            double w = sw.Elapsed.TotalMilliseconds - q;
            built.Host.Step(); // the outcome is told
            if (i < 10) continue; // warm up
            atOnce.Add(a); queued.Add(q); behind.Add(w);
            bytesAtOnce += b1 - b0; bytesQueued += b3 - b2;
        }
        // Where the main thread's part goes: the document written two ways, then enciphered.
        var record = Infrastructure.Profile.GetData<Infrastructure.Database>()!;
        var type = record.GetType();
        var json = System.Text.Encoding.UTF8.GetBytes(Kolvex.RecordJson.ToJson(record, type));
        var into = new byte[json.Length];
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64 * 1024);
        var jw = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Encoder = Kolvex.RecordJson.Options.Encoder });
        var reflection = new List<double>();
        var compiled = new List<double>();
        var cipher = new List<double>();
        for (int i = 0; i < saves + 10; i++)
        {
            buffer.ResetWrittenCount(); jw.Reset(buffer);
            sw.Restart();
            System.Text.Json.JsonSerializer.Serialize(jw, record, type, Kolvex.RecordJson.Options);
            jw.Flush();
            double r = sw.Elapsed.TotalMilliseconds;
            buffer.ResetWrittenCount(); jw.Reset(buffer);
            sw.Restart();
            Kolvex.RecordWriter.Write(jw, record, type);
            jw.Flush();
            double c = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Kolvex.Core.Encrypt(json, into);
            double e = sw.Elapsed.TotalMilliseconds;
            if (i < 10) continue;
            reflection.Add(r); compiled.Add(c); cipher.Add(e);
        }
        System.Console.WriteLine($"document       {json.Length} B");
        Report("reflection", reflection, 0);
        Report("record writer", compiled, 0);
        Report("encipher", cipher, 0);
        Report("at once", atOnce, bytesAtOnce / saves);
        Report("queued", queued, bytesQueued / saves);
        Report("writer thread", behind, 0);
        built.Dispose();
    }

    private static void Report(string what, List<double> ms, long bytes)
    {
        ms.Sort();
        string alloc = bytes > 0 ? $", {bytes} B allocated on the main thread" : "";
        System.Console.WriteLine($"{what,-14} p50 {ms[ms.Count / 2]:F3} ms, p95 {ms[(int)(ms.Count * 0.95)]:F3} ms, worst {ms[^1]:F3} ms{alloc}");
    }
}
