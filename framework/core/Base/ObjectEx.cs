using Kolvex.Engine;

namespace Kolvex;

/// <summary>Scene object helpers.</summary>
public static class ObjectEx
{
    /// <summary>A copy with the same name, under the same parent (keeping local values) and with the same transform values, as asked.</summary>
    public static SceneObject Clone(this SceneObject source, bool copyParent = true, bool copyTransform = true)
    {
        var parent = copyParent ? source.Transform.Parent : null;
        var copy = EngineObject.Instantiate(source, parent);
        copy.Name = source.Name;
        if (copyTransform) copy.Transform.CopyValuesFrom(source.Transform);
        return copy;
    }

    public static T? Clone<T>(this Component source, bool copyParent = true, bool copyTransform = true) where T : class
        => source.SceneObject.Clone(copyParent, copyTransform).GetComponent<T>();

    public static T? Clone<T>(this Component source, Transform parent, bool worldPositionStays = false, bool copyTransform = true) where T : class
    {
        var copy = source.SceneObject.Clone(copyParent: false, copyTransform);
        copy.Transform.SetParent(parent, worldPositionStays);
        return copy.GetComponent<T>();
    }

    /// <summary>The object's own T, else (when asked) the first T among its descendants.</summary>
    public static T? GetComponent<T>(this Component c, bool includeChildren, bool includeInactive = false) where T : class
    {
        var own = c.SceneObject.GetComponent<T>();
        if (own != null || !includeChildren) return own;
        return c.SceneObject.GetComponentInChildren<T>(includeInactive);
    }

    /// <summary>Takes the object out of the hierarchy at once, then destroys it.</summary>
    public static void DestroyNow(this SceneObject o)
    {
        o.Transform.SetParent(null, false);
        o.SetActive(false);
        EngineObject.Destroy(o);
    }

    /// <summary>Looks every material under the object up again by its shader's name: shapes and particles (inactive ones too) and UI graphics.</summary>
    public static void RefreshMaterials(this SceneObject o)
    {
        foreach (var r in o.GetComponentsInChildren<ShapeRenderer>(true))
            foreach (var m in r.Materials) RefreshMaterial(m);
        foreach (var e in o.GetComponentsInChildren<ParticleEmitter>(true)) RefreshMaterial(e.Material);
        foreach (var g in o.GetComponentsInChildren<Graphic>(true))
        {
            RefreshMaterial(g.Material);
            RefreshMaterial(g.MaterialForRendering);
        }
    }

    /// <summary>Gives a saved material its shader again from the renderer's set; a material made at run time is left alone.</summary>
    public static void RefreshMaterial(this Material? material)
    {
        if (material?.Shader == null || material.HideFlags != HideFlags.None) return;
        var found = Shader.Find(material.Shader.Name);
        if (found != null) material.Shader = found;
    }
}
