namespace SaveTorture.Faults;

/// <summary>What one kind of fault did: how many cases were tried, how many lost progress, and how many had to be recovered.</summary>
public sealed record Figure(string Name, int Tried, int Lost, int Recovered, string Note = "")
{
    public override string ToString() =>
        $"{Name}: tried {Tried}, lost {Lost}, recovered from a copy {Recovered}" + (Note.Length > 0 ? $" ({Note})" : "");
}
