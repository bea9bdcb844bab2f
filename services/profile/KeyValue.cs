namespace Infrastructure;

/// <summary>A stored entry of the profile's value list; it carries no data of its own.</summary>
[Serializable]
public class KeyValue
{
}
