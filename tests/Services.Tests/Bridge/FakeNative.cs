/*
 * Takes the place of a native service in tests: each call is stored first and then handed to the
 * Answer delegate, so a call whose answer throws is still on record.
 */
using Infrastructure;

namespace Services.Tests.Bridge;

/// <summary>A native service object that records its calls and answers through <see cref="Answer"/>.</summary>
public sealed class FakeNative : INativeObject
{
    public readonly List<(string method, object?[] args)> Calls = new();
    public Func<string, object?[], object?> Answer { get; set; } = (_, _) => null;

    public object? Call(string method, params object?[] args)
    {
        lock (Calls) Calls.Add((method, args));
        return Answer(method, args);
    }

    public IEnumerable<object?[]> CallsOf(string method)
    {
        // ToList runs the query inside the lock; a lazy result would be read after the lock is
        // released, while other threads may be adding.
        lock (Calls) return Calls.Where(c => c.method == method).Select(c => c.args).ToList();
    }

    public override string ToString() => "FakeNative";
}
