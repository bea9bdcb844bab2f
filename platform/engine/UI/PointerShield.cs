namespace Kolvex.Engine;

/// <summary>
/// Marks an overlay that sits over everything (an advert, a dialog): a press on anything inside it belongs to it
/// alone, and when it goes away (closed, hidden or destroyed) the pointer is held back for
/// <see cref="holdBackSeconds"/>, so the click that closed it, or one aimed at it just as it closed by itself,
/// never reaches what lay under it. See <see cref="EventSystem.HoldBackPointer"/>.
/// </summary>
public sealed class PointerShield : Behaviour
{
    /// <summary>Real seconds after the overlay goes during which presses go nowhere.</summary>
    public float holdBackSeconds = 0.4f;

    protected override void OnDisable()
    {
        if (SceneObject.World.TryGetSystem<EventSystem>(out var events)) events.HoldBackPointer(holdBackSeconds);
    }
}
