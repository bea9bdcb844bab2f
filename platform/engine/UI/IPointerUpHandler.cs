namespace Kolvex.Engine;

/// <summary>The button that went down over this object was released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
