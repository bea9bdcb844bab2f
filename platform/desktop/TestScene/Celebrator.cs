using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>Makes the figure's animator celebrate every second and a half.</summary>
public sealed class Celebrator : Behaviour
{
    private float next;

    protected override void Update()
    {
        if (Time.GameTime < next) return;
        next = Time.GameTime + 1.5f;
        GetComponent<Animator>()?.SetTrigger("Celebrate");
    }
}
