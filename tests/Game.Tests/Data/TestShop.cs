using Kolvex.Engine;

namespace Game.Tests.Data;

/// <summary>The root component of the test's shop templates.</summary>
public sealed class TestShop : Behaviour
{
    public int tables;
}
