using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Draws every overdraw the camera saw: a copy of each one's shape at the object's present place, in the
/// overdraw's material, on an object of its own kept across scenes. Copies are reused frame to frame.
/// </summary>
public class MeshOverdrawer : Behaviour
{
    private readonly List<ShapeRenderer> pool = new();

    public int DrawnCount { get; private set; }

    /// <summary>The world's drawer, made on first use and kept across scene changes.</summary>
    public static MeshOverdrawer Ensure()
    {
        var d = SceneSingleton.FindOrCreate<MeshOverdrawer>();
        if (d.SceneObject.Transform.Parent == null) DontDestroyOnLoad(d.SceneObject);
        return d;
    }

    protected override void LateUpdate()
    {
        var list = MeshOverdraw.all;
        int used = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsLive() || !o.isVisible) continue;
            o.isVisible = false;
            var src = o.meshFilter;
            if (!src.IsLive() || o.material == null) continue;
            var copy = Take(used++);
            var from = src.Transform;
            copy.Transform.SetPositionAndRotation(from.Position, from.Rotation);
            copy.Transform.LocalScale = from.LossyScale;
            copy.Shape = src.Shape;
            copy.Size = src.Size;
            copy.Offset = src.Offset;
            copy.Material = o.material;
        }
        for (int i = used; i < pool.Count; i++)
            if (pool[i].IsLive() && pool[i].SceneObject.ActiveSelf) pool[i].SceneObject.SetActive(false);
        DrawnCount = used;
    }

    private ShapeRenderer Take(int index)
    {
        if (index < pool.Count && pool[index].IsLive())
        {
            if (!pool[index].SceneObject.ActiveSelf) pool[index].SceneObject.SetActive(true);
            return pool[index];
        }
        var made = ShapeRenderer.Create("Overdraw", Transform, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, Color.White, false);
        if (index < pool.Count) pool[index] = made; else pool.Add(made);
        return made;
    }
}
