namespace Kolvex.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public override string Name { get => owner?.Name ?? GetType().Name; set { if (owner != null) owner.Name = value; } }

    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject o) => owner = o;

    internal SceneObject? OwnerOrNull => owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Called when the component is copied, after all fields were copied; lets a component fix up private state.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Engine-internal hook: the component was attached and its object is (or became) live.</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Engine-internal hook: the component is going away for good.</summary>
    internal virtual void OnDetachedInternal() { }

    // Whether the component is in its world's drawing registry (so joining and leaving need no search by equality).
    internal bool inRenderRegistry;

    /// <summary>Engine-internal hook: the active-in-hierarchy state of the owner changed.</summary>
    internal virtual void OnActiveChangedInternal(bool active) { }
}
