namespace Kolvex.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Laid out like an overlay canvas (fills the screen); kept for templates that name it.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the 3D world, seen through a camera.</summary>
    WorldSpace = 2,
}
