using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Makes a newly built (or levelled) object pop into place: it shrinks to <see cref="fromScale"/> of its size
/// and its transformer eases it back, overshooting a little, by the transformer's curve. Bound to a level-up event.
/// </summary>
public sealed class BuildPop : Behaviour
{
    public SimpleTransformer? transformer;
    public float fromScale = 0.3f;

    private Vector3 restScale = Vector3.One;

    protected override void Awake()
    {
        transformer ??= GetComponent<SimpleTransformer>();
        if (transformer.IsLive()) restScale = transformer.Transform.LocalScale;
    }

    public void Pop()
    {
        // A hidden object (the ghost once built, the model not yet built) has nothing to show.
        if (!transformer.IsLive() || !transformer.SceneObject.ActiveInHierarchy) return;
        var t = transformer.Transform;
        // The transformer eases to its target from wherever the object stands, so start it small.
        transformer.targetLocalScale = restScale;
        t.LocalScale = restScale * fromScale;
        transformer.targetLocalPosition = t.LocalPosition;
        transformer.targetLocalRotation = Euler.FromQuaternion(t.LocalRotation);
        transformer.Play();
    }
}
