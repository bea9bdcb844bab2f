namespace Kolvex;

/// <summary>Two texts set in data: a kind and a value.</summary>
[Serializable]
public class TypeValue
{
    public string type = "";
    public string value = "";
}
