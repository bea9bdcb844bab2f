namespace Kolvex.Engine;

/// <summary>Implemented by components that react when their object's rectangle changes size
/// (told once per frame pass, after the layout settles).</summary>
public interface IRectTransformResizeHandler
{
    void OnRectTransformDimensionsChange();
}
