namespace Zem;

/// <summary>Addresses of the privacy policy and of the maker's social-media profile.</summary>
[Serializable]
public class Socials
{
    public string privacyPolicyUrl = "";
    public string instagramUrlGlobal = "";
    public string instagramUrlIran = "";
}
