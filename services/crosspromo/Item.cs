using System.Text;

namespace Infrastructure;

public static partial class CrossAds
{
    /// <summary>One promoted game: its title, its video and its store address with "{adid}", "{source}" and "{version}".</summary>
    [Serializable]
    public sealed class Item
    {
        public string name = "";
        public string videoUrl = "";
        public string installUrl = "";

        /// <summary>The name for analytics: blanks become "_", the marks "!@$#&amp;" go, lower case.</summary>
        public string EventName
        {
            get
            {
                var sb = new StringBuilder((name ?? "").Length);
                foreach (char c in name ?? "")
                {
                    if (c == ' ') sb.Append('_');
                    else if (c is not ('!' or '@' or '$' or '#' or '&')) sb.Append(c);
                }
                return sb.ToString().ToLowerInvariant();
            }
        }
    }
}
