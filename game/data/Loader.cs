namespace Zem;

/// <summary>The game's name for the startup loader; it adds nothing (the loader object is the one the startup hook makes).</summary>
public class Loader : Infrastructure.Loader
{
}
