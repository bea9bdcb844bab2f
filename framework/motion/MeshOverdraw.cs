using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Draws its object's shape once more, in another material, on top of its normal drawing, in the frames
/// the camera draws it (an outline colour, a highlight). The drawing itself is done by the world's
/// <see cref="MeshOverdrawer"/>.
/// </summary>
public class MeshOverdraw : Base
{
    public ShapeRenderer? meshFilter;
    public Material? material;
    public bool isVisible;

    /// <summary>The enabled overdraws of the current world.</summary>
    public static List<MeshOverdraw> all => WorldMembers<MeshOverdraw>.Current;

    protected override void Awake()
    {
        base.Awake();
        meshFilter ??= GetComponent<ShapeRenderer>();
        if (material == null && meshFilter.IsLive()) material = meshFilter.Material ?? new Material { Color = meshFilter.Color };
    }

    protected override void OnEnable()
    {
        WorldMembers<MeshOverdraw>.Join(this);
        MeshOverdrawer.Ensure();
    }

    protected override void OnDisable()
    {
        WorldMembers<MeshOverdraw>.Leave(this);
        isVisible = false;
    }

    protected override void OnWillRender()
    {
        if (OnView.IsSeen(SceneObject)) isVisible = true;
    }
}
