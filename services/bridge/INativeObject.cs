namespace Infrastructure;

/// <summary>
/// One object of the native service library: called by method name with plain arguments (texts,
/// numbers, booleans), answering with a plain value or another object. A failing call throws.
/// </summary>
public interface INativeObject
{
    object? Call(string method, params object?[] args);
}
