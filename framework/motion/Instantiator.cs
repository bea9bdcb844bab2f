using Kolvex.Engine;

namespace Kolvex;

/// <summary>Creates a copy of a template at this object's place, on start or on demand.</summary>
public class Instantiator : Base
{
    public bool instantiateOnStart;
    public Transform? parent;
    public SceneObject? objectTemplate;

    protected override void Awake()
    {
        base.Awake();
        parent ??= Transform.Parent;
    }

    protected override void Start()
    {
        base.Start();
        if (instantiateOnStart) InstantiateObject();
    }

    /// <summary>The new copy, or null when no template is set.</summary>
    public SceneObject? InstantiateObject()
    {
        if (!objectTemplate.IsLive()) return null;
        var copy = Instantiate(objectTemplate, parent);
        copy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        return copy;
    }
}
