namespace Kolvex;

/// <summary>What a scheduled notification carries back to the game when it opens it.</summary>
[Serializable]
public sealed class UserData
{
    public int delayTime;
    public string title = "";
    public string body = "";
}
