/*
 * Pins the text format DebugEx.GetStringDebug produces: a single value in square brackets, a
 * collection or object in braces. Record mixes public and private fields with readable and
 * throwing properties, so the member filter and the handling of failures show up in one dump.
 */
using System.Reflection;
using Kolvex;

namespace Framework.Tests.Console;

public class DebugExTests
{
    private enum Kind { Plain, Packed }

    private sealed class Record
    {
        public int count = 3;
        public string label = "a";
        /// <summary>
        /// Private, yet expected in the field dump, so the dump must look beyond public members.
        /// </summary>
        private readonly Kind kind = Kind.Packed;
        public int[] items = [1, 2];
        public int Twice => count * 2;
        /// <summary>
        /// Throws on each read; the property dump must survive that and skip the entry.
        /// </summary>
        public int Broken => throw new InvalidOperationException();
        public Kind KindOf => kind;
    }

    private sealed class Empty { }

    [Fact]
    public void Plain_values_collections_and_objects_dump_as_the_diagnostic_text()
    {
        Assert.Equal("[null]", DebugEx.GetStringDebug(null));
        Assert.Equal("[Action]", DebugEx.GetStringDebug(new Action(() => { })));
        Assert.Equal("[Packed]", DebugEx.GetStringDebug(Kind.Packed));
        Assert.Equal("[2.5]", DebugEx.GetStringDebug(2.5f));
        Assert.Equal("[True]", DebugEx.GetStringDebug(true));
        // A string holding just the NUL character dumps like a null reference.
        Assert.Equal("[null]", DebugEx.GetStringDebug("\0"));
        Assert.Equal("[text]", DebugEx.GetStringDebug("text"));
        Assert.Equal("{}", DebugEx.GetStringDebug(new List<int>()));
        Assert.Equal("{[1] [2]}", DebugEx.GetStringDebug(new[] { 1, 2 }));
        Assert.Equal("{}", DebugEx.GetStringDebug(new Empty()));
        // With no levels left the members are not visited, so only the braces remain.
        Assert.Equal("{}", DebugEx.GetStringDebug(new Record(), levels: 0));
        Assert.Equal("{count[3] label[a] kind[Packed] items{[1] [2]}}", DebugEx.GetStringDebug(new Record(), MemberTypes.Field));
        // A property that cannot be read is left out.
        Assert.Equal("{Twice[6] KindOf[Packed]}", DebugEx.GetStringDebug(new Record(), MemberTypes.Property));
    }

    [Fact]
    public void A_dump_longer_than_100_characters_starts_on_a_new_line()
    {
        // The 120 characters alone exceed the limit of 100, whatever the member name adds.
        var long1 = new { text = new string('x', 120) };
        string dump = DebugEx.GetStringDebug(long1, MemberTypes.Field);
        Assert.StartsWith("\n{", dump);
        Assert.EndsWith("]}", dump);
    }
}
