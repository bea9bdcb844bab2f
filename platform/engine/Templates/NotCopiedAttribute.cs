namespace Kolvex.Engine;

/// <summary>
/// A public member that is state rather than a designer value (for example a property that shows or
/// hides its object): copies leave it alone.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = true)]
public sealed class NotCopiedAttribute : Attribute
{
}
