namespace Kolvex.Sdk;

/// <summary>
/// The custom fields of one design event, kept without boxing: a caller that sends the same event again and
/// again clears and refills one of these instead of building a dictionary each time. Names keep their order.
/// </summary>
public sealed class EventFields
{
    internal enum Kind : byte { Null, Text, Bool, Integer, Real, Single }

    internal struct Entry
    {
        public string Name;
        public Kind Kind;
        public long Integer;
        public double Real;
        public string? Text;
    }

    private Entry[] entries = new Entry[16];

    public int Count { get; private set; }

    internal ref readonly Entry this[int i] => ref entries[i];

    public void Clear()
    {
        Array.Clear(entries, 0, Count);
        Count = 0;
    }

    /// <summary>Whether a field of this name is there already.</summary>
    public bool Contains(string name)
    {
        for (int i = 0; i < Count; i++) if (entries[i].Name == name) return true;
        return false;
    }

    public EventFields Add(string name, int value) => Put(new Entry { Name = name, Kind = Kind.Integer, Integer = value });
    public EventFields Add(string name, long value) => Put(new Entry { Name = name, Kind = Kind.Integer, Integer = value });
    public EventFields Add(string name, bool value) => Put(new Entry { Name = name, Kind = Kind.Bool, Integer = value ? 1 : 0 });
    public EventFields Add(string name, float value) => Put(new Entry { Name = name, Kind = Kind.Single, Real = value });
    public EventFields Add(string name, double value) => Put(new Entry { Name = name, Kind = Kind.Real, Real = value });
    public EventFields Add(string name, string? value) => Put(new Entry { Name = name, Kind = value == null ? Kind.Null : Kind.Text, Text = value });

    // A name given again takes the new value in its old place, as a dictionary does.
    private EventFields Put(Entry e)
    {
        e.Name ??= "";
        for (int i = 0; i < Count; i++)
            if (entries[i].Name == e.Name) { entries[i] = e; return this; }
        if (Count == entries.Length) Array.Resize(ref entries, Count * 2);
        entries[Count++] = e;
        return this;
    }
}
