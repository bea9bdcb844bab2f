using System.Numerics;

namespace Kolvex.Engine;

/// <summary>The camera abstraction world-space canvases are seen through; the drawing layer's camera provides it.</summary>
public interface IUiCamera
{
    /// <summary>Screen pixels (bottom-left origin) and depth of a world point.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The ray from the camera through a screen point.</summary>
    void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction);
}
