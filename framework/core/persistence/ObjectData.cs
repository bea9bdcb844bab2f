namespace Kolvex;

/// <summary>The envelope of a value saved by the generic object store calls: <c>{"obj": value}</c>.</summary>
public sealed class ObjectData<T>
{
    public T obj = default!;
}
