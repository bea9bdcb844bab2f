namespace Kolvex.Engine;

/// <summary>Marks components that receive UI events.</summary>
public interface IEventSystemHandler { }
