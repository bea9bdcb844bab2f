namespace Kolvex.Engine;

/// <summary>Down and up both over this handler.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
