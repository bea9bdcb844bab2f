using Kolvex.Engine;

namespace Game.Tests.Data;

/// <summary>The root component of the test's good templates.</summary>
public sealed class TestGood : Behaviour
{
    public int worth;
}
