namespace Kolvex.Engine;

/// <summary>Told at the press when this object would take a drag (it may turn the drag threshold off).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
