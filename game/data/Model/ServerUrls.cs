namespace Zem.Model;

/// <summary>The game's server addresses (it uses none yet).</summary>
[Serializable]
public class ServerUrls
{
}
