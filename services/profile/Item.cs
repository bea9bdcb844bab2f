namespace Infrastructure;

/// <summary>A purchased item of the profile, by its store identifier.</summary>
[Serializable]
public class Item
{
    public string sku = "";
}
