using Kolvex.Engine;

namespace Engine.Tests.Templates;

/// <summary>The component of the nested fixture template.</summary>
public sealed class Stool : Behaviour
{
    public int seatCount = 1;
    public Transform? seat;
    public PersistentEvent onServe = new();
    public int Served;
    public void Serve() => Served++;
}
