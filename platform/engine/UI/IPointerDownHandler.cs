namespace Kolvex.Engine;

/// <summary>A button went down over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
