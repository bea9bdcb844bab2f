using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A press-and-hold touch area: <c>Down</c> in the first frame of a press over it, <c>Hold</c> once in the
/// second, then <see cref="delta"/> follows the pointer each frame; releasing or leaving raises <c>Up</c>.
/// </summary>
public class UiPlayerControllerBase : Behaviour
{
    public enum State { Up = 0, Down = 1, Hold = 2 }

    public Action<State> onStateChanged = static _ => { };
    public RectTransform? rectTransform;
    public State state = State.Up;
    public Vector2 position;
    public Vector2 delta;

    private readonly List<RaycastResult> hits = new();

    protected override void Awake() => rectTransform ??= Transform as RectTransform;

    protected override void Update()
    {
        var pointer = Input.MousePosition;
        if (Input.GetMouseButton(0) && IsOver(pointer))
        {
            var point = LocalPoint(pointer);
            switch (state)
            {
                case State.Up:
                    position = point;
                    state = State.Down;
                    onStateChanged(State.Down);
                    break;
                case State.Down:
                    position = point;
                    state = State.Hold;
                    onStateChanged(State.Hold);
                    break;
                default:
                    delta = point - position;
                    position = point;
                    break;
            }
        }
        else if (state != State.Up)
        {
            state = State.Up;
            onStateChanged(State.Up);
        }
    }

    // Over this object means: the first UI hit under the pointer is this object or one of its children.
    private bool IsOver(Vector2 pointer)
    {
        hits.Clear();
        EventSystem.Current.RaycastAll(pointer, hits);
        bool over = false;
        for (int i = 0; i < hits.Count && !over; i++)
        {
            if (!hits[i].IsValid) continue;
            for (var t = hits[i].SceneObject!.Transform; t != null; t = t.Parent)
                if (ReferenceEquals(t, Transform)) { over = true; break; }
            break;
        }
        hits.Clear();
        return over;
    }

    private Vector2 LocalPoint(Vector2 pointer)
    {
        if (rectTransform == null) return pointer;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, pointer, null, out var local) ? local : pointer;
    }
}
