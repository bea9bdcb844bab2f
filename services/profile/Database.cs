using Kolvex;

namespace Infrastructure;

/// <summary>
/// The saved player record: counters, currencies and flags. The public fields are the stored
/// document's members, in this order; a game derives from it to add its own fields after them.
/// </summary>
[Serializable]
public class Database
{
    public CryptoInt sessions = 0;
    public CryptoInt level = 1;
    public CryptoInt score = 0;
    public CryptoInt highScore = 0;
    public CryptoInt campainLevel = 1;
    public CryptoInt campainScore = 0;
    public CryptoInt campainHighScore = 0;
    public CryptoInt challengeLevel = 1;
    public CryptoInt challengeScore = 0;
    public CryptoInt challengeHighScore = 0;
    public CryptoInt gems = 0;
    public CryptoInt coins = 0;
    public CryptoInt keys = 0;
    public bool instagram = false;
    public List<Item> items = new();
    public List<KeyValue> values = new();

    /// <summary>
    /// Whether this record has less progress than <paramref name="earlier"/>, a copy saved before it: then it
    /// cannot be a later save of the same player and has been damaged. Progress only grows, so any counter
    /// that went down gives it away; a game adds its own checks.
    /// </summary>
    public virtual bool FallsBehind(Database earlier) => sessions.Value < earlier.sessions.Value;
}
