namespace Zem.Info;

/// <summary>The avatar of the run; it registers itself here when it is created.</summary>
public class Player
{
    /// <summary>The avatar's controller, or none while there is no avatar.</summary>
    public PlayerController? playerController;
}
