/*
 * Holds RecordWriter to the output of RecordJson: for the same value and declared type, both must
 * give the same text. The record classes gather the kinds of fields and values where two writers
 * could differ, and Records pairs them with the types to write them as. Written produces the text
 * under test through a Utf8JsonWriter. A last test checks that writing the same record repeatedly
 * into a reused buffer allocates nothing.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kolvex;

namespace Framework.Tests.Persistence;

public class RecordWriterTests
{
    public enum Mood { Calm = 0, Busy = 3 }

    [Serializable]
    public class Leaf
    {
        public int n;
        /// <summary>
        /// Quotes, a backslash, a line break, a control character and non-Latin text each put the
        /// escaping to the test.
        /// </summary>
        public string? label = "a\"b\\c\n\u0001 سلام";
    }

    [Serializable]
    public class Base
    {
        public CryptoInt coins = 7;
        public List<Leaf> leaves = new();
    }

    [Serializable]
    public class Rich : Base
    {
        /// <summary>
        /// Has extreme numbers, non-finite ones, nulls, collections and a boxed value. The last
        /// members, with NonSerialized, readonly, JsonInclude and a bare property, test which
        /// members are written at all.
        /// </summary>
        public bool flag = true;
        public long big = long.MinValue;
        public uint unsigned = uint.MaxValue;
        public short small = -3;
        public byte tiny = 200;
        public float f = 0.1f;
        public double d = 1e300;
        public float nan = float.NaN;
        public double inf = double.NegativeInfinity;
        public Mood mood = Mood.Busy;
        public int? maybe = 4;
        public int? none;
        public string? missing;
        public Leaf? child = new();
        public Leaf? noChild;
        public List<Leaf>? noList;
        public int[] numbers = [1, -2, 3];
        public List<string?> texts = ["x", null];
        public Dictionary<string, int> table = new() { ["k"] = 1 };
        public object boxed = 5;
        [NonSerialized] public int skipped = 9;
        public readonly int fixedOne = 1;
        [JsonInclude] public int Shown => 11;
        public int Hidden => 12;
        public Rich? next;
    }

    /// <summary>
    /// Uses the encoder of RecordJson, so a difference in the text can't come from the escaping
    /// settings. Flush is needed before the buffer is read, because the writer holds back its last
    /// bytes until then.
    /// </summary>
    private static string Written(object? value, Type type)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = RecordJson.Options.Encoder });
        RecordWriter.Write(w, value, type);
        w.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static TheoryData<object?, Type> Records()
    {
        // The nested record adds an infinity and a Mood of 99, a number without a name in the
        // enum.
        var rich = new Rich { next = new Rich { f = float.PositiveInfinity, mood = (Mood)99 } };
        rich.leaves.Add(new Leaf { n = 1 });
        rich.leaves.Add(new Leaf { n = 2, label = null });
        return new TheoryData<object?, Type>
        {
            { rich, typeof(Rich) },
            { rich, typeof(Base) }, // written as the declared type, as the serializer does
            { new Base(), typeof(Base) },
            { new CryptoInt(-5), typeof(CryptoInt) },
            { new List<Leaf> { new(), new() { n = 3 } }, typeof(List<Leaf>) },
            { null, typeof(Rich) },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Writes_the_same_text_as_the_record_serializer(object? value, Type type)
        => Assert.Equal(RecordJson.ToJson(value, type), Written(value, type));

    [Fact]
    public void Writing_a_record_again_allocates_nothing()
    {
        var record = new Base();
        for (int i = 0; i < 50; i++) record.leaves.Add(new Leaf { n = i });
        // Large enough for the whole record, so the buffer doesn't have to grow while allocations
        // are counted.
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = RecordJson.Options.Encoder });
        void Once()
        {
            buffer.ResetWrittenCount();
            w.Reset(buffer);
            RecordWriter.Write(w, record, typeof(Base));
            w.Flush();
        }
        // The first pass is left out of the count, as one-time setup may allocate.
        Once();
        // Counts this thread only, so tests running at the same time don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Compared after the count is taken, since RecordJson and the strings allocate. It shows
        // that the reused writer still gives the right text.
        Assert.Equal(RecordJson.ToJson(record, typeof(Base)), Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
