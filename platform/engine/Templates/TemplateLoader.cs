/*
 * Turns the JSON text of one template into a tree of scene objects in two passes. Build refuses a
 * template that is already being built on the same thread, parses the bytes and hands the root
 * element to BuildRoot. CreateObject then walks the tree and makes objects and components, but
 * only queues the component JSON and the override lists. Once the tree stands, BuildRoot fills the
 * queued components and then applies the overrides, so an override wins over a value set earlier.
 * One shared reader converts values and holds the current place for error messages, so At must be
 * called before work moves to another object or component.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>
/// Builds an object template (a JSON object tree, see docs/ENGINE.md) into an inactive prototype:
/// first every object, component and nested template copy, then every field, so references by path
/// can point anywhere in the tree. No lifecycle runs on a prototype.
/// </summary>
internal sealed class TemplateLoader
{
    /// <summary>
    /// Resource paths of the templates this thread is building, outermost first. It has no
    /// initializer because one on a thread-static field runs on a single thread only; Build creates
    /// the list where it is null.
    /// </summary>
    [ThreadStatic] private static List<string>? building;

    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Key names match exactly, including case, and CheckKeys prints the set in its error.
    /// TemplateSchema.AddStructure lists the keys of these five sets again by hand, so a key added
    /// here must be added there too.
    /// </summary>
    private static readonly HashSet<string> objectKeys = ["name", "tag", "layer", "active", "transform", "rect", "components", "children"];
    private static readonly HashSet<string> nestedKeys = ["template", "name", "tag", "layer", "active", "transform", "rect", "components", "children", "overrides"];
    private static readonly HashSet<string> transformKeys = ["position", "rotation", "scale"];
    private static readonly HashSet<string> rectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "rotation", "scale"];
    private static readonly HashSet<string> overrideKeys = ["path", "component", "fields", "active"];

    private readonly string file;
    /// <summary>
    /// Last segment of the resource path; it names the root when the file gives no name.
    /// </summary>
    private readonly string defaultName;
    /// <summary>
    /// Starts without a root and is replaced in BuildRoot once the root object exists.
    /// </summary>
    private TemplateValueReader reader;
    /// <summary>
    /// Filled by CreateComponents and emptied of work by BuildRoot. The JSON elements read from the
    /// parsed document, so they are valid only until Build disposes it.
    /// </summary>
    private readonly List<(Component component, JsonElement json, string path, string typeName)> fields = new();
    /// <summary>
    /// Kept in the order CreateObject finishes the nested nodes: inner ones come before the one
    /// that encloses them, so the outer overrides are applied last.
    /// </summary>
    private readonly List<(SceneObject nestedRoot, JsonElement overrides, string path)> overrides = new();

    private TemplateLoader(string file, string defaultName)
    {
        this.file = file;
        this.defaultName = defaultName;
        reader = new TemplateValueReader(file, null);
    }

    /// <summary>Parses and builds the template at <paramref name="resourcePath"/> (for messages: <paramref name="file"/>).</summary>
    internal static SceneObject Build(string resourcePath, string file, byte[] bytes)
    {
        building ??= new List<string>();
        // With "A" and "B" in the list, a request for "A" fails with "A > B > A". The check stands
        // before the try, so this failure does not remove the entry that belongs to the outer
        // build.
        if (building.Contains(resourcePath))
            throw new TemplateException(file, "", $"the template contains itself ({string.Join(" > ", building)} > {resourcePath})");
        // The finally below takes the path out again even when the build fails; otherwise the next
        // attempt on this thread would be reported as a cycle.
        building.Add(resourcePath);
        try
        {
            JsonDocument doc;
            // LineNumber counts from zero, editors count from one.
            try { doc = JsonDocument.Parse(bytes, JsonOptions); }
            catch (JsonException e) { throw new TemplateException(file, $"line {e.LineNumber + 1}", "malformed JSON: " + e.Message, e); }
            using (doc)
            {
                int slash = resourcePath.LastIndexOf('/');
                // "Shops/Table" gives "Table". Without a slash the index is -1, the slice starts
                // at 0 and the whole path is the name.
                var loader = new TemplateLoader(file, resourcePath[(slash + 1)..]);
                return loader.BuildRoot(doc.RootElement);
            }
        }
        finally { building.Remove(resourcePath); }
    }

    private SceneObject BuildRoot(JsonElement json)
    {
        var root = CreateObject(json, null, null);
        // The new reader knows the finished root, which references by path need. It has no
        // location yet, so each step below sets one through At.
        reader = new TemplateValueReader(file, root);
        foreach (var (component, el, path, typeName) in fields)
        {
            At(path, typeName);
            // "type" names the component's class here and is not a member to fill.
            reader.FillMembers(component, el, skip: "type");
        }
        foreach (var (nestedRoot, list, path) in overrides) ApplyOverrides(nestedRoot, list, path);
        return root;
    }

    /// <summary>
    /// Sets the object and component that error messages name and drops field names left over from
    /// the previous step, such as the "components[2]" that CreateComponents pushes and does not
    /// pop.
    /// </summary>
    private void At(string path, string? component)
    {
        reader.ObjectPath = path;
        reader.ComponentName = component;
        reader.ClearFields();
    }

    // ---- objects ----------------------------------------------------------------------------------

    /// <summary>Creates an object (and its subtree) under <paramref name="parent"/>; <paramref name="parentPath"/> is null for the root.</summary>
    private SceneObject CreateObject(JsonElement json, Transform? parent, string? parentPath)
    {
        // The object's own name is not known yet, so errors up to the path computation below are
        // reported at its parent.
        At(parentPath ?? "", null);
        if (json.ValueKind != JsonValueKind.Object) throw reader.Fail("an object must be a JSON object");
        bool nested = json.TryGetProperty("template", out var templateName);
        bool isRoot = parentPath == null;
        CheckKeys(json, nested ? nestedKeys : objectKeys, nested ? "a nested template" : "an object", isRoot);

        string? name = json.TryGetProperty("name", out var n) ? ReadString(n, "name") : null;
        SceneObject so;
        if (nested)
        {
            string tplPath = ReadString(templateName, "template");
            // Loading the prototype may build another template, which is where the cycle check in
            // Build matters.
            SceneObject? proto = Resources.LoadPrototype(tplPath);
            if (proto == null) throw reader.Fail($"no template '{tplPath}'");
            Cloner.Copy(proto, parent, asPrototype: true, out so);
            // Without a "name" key the copy keeps the name it has from its template.
            if (name != null) so.Name = name;
        }
        else
        {
            Transform transform = new();
            // The kind of transform must be settled before the object is constructed. A nested
            // copy brings its own transform, and ApplyRect checks that one.
            if (json.TryGetProperty("rect", out _))
            {
                if (json.TryGetProperty("transform", out _)) throw reader.Fail("an object has either 'transform' or 'rect', not both");
                transform = NewRectTransform();
            }
            // A missing "active" key means true; ReadBool runs only when the key is there.
            bool active = !json.TryGetProperty("active", out var a) || ReadBool(a, "active");
            so = new SceneObject(World.Current, name ?? (isRoot ? defaultName : "Object"), parent, transform, active, prototype: parent == null);
        }
        // The root has the path "", its child "Panel" the path "Panel", and a child "Ok" of that
        // "Panel/Ok". The name is read from the object because a nested copy may have kept its
        // template's name.
        string path = isRoot ? "" : parentPath!.Length == 0 ? so.Name : parentPath + "/" + so.Name;
        At(path, null);
        if (json.TryGetProperty("tag", out var tag)) so.Tag = ReadString(tag, "tag");
        if (json.TryGetProperty("layer", out var layer))
        {
            reader.PushField("layer");
            so.Layer = reader.Read<int>(layer);
            reader.PopField();
        }
        // A plain object got its flag in the constructor. A copy is changed only when the key is
        // present, so otherwise the template's own flag stands.
        if (nested && json.TryGetProperty("active", out var act)) so.SetActive(ReadBool(act, "active"));
        if (json.TryGetProperty("transform", out var t)) ApplyTransform(so, t);
        if (json.TryGetProperty("rect", out var r)) ApplyRect(so, r);

        if (json.TryGetProperty("components", out var comps)) CreateComponents(so, comps, path);
        if (json.TryGetProperty("children", out var children))
        {
            // CreateComponents may have left a component index in the location, so it is reset
            // before the error is made.
            if (children.ValueKind != JsonValueKind.Array) { At(path, null); throw reader.Fail("'children' must be an array"); }
            foreach (var child in children.EnumerateArray()) CreateObject(child, so.Transform, path);
        }
        // Queued after the children, which puts the overrides of nested templates further down
        // ahead of these.
        if (nested && json.TryGetProperty("overrides", out var ov)) overrides.Add((so, ov, path));
        return so;
    }

    /// <summary>
    /// The factory may return another kind of transform; that is reported here rather than as a
    /// failed cast later.
    /// </summary>
    private Transform NewRectTransform()
    {
        var t = TransformFactory.CreateRect();
        if (t is not RectTransform) throw reader.Fail("'rect' needs the UI rectangle transform, which is not registered");
        return t;
    }

    /// <summary>
    /// Creates the components in file order and queues their JSON. No field is set yet, because a
    /// field may refer to an object that comes later in the file.
    /// </summary>
    private void CreateComponents(SceneObject so, JsonElement comps, string path)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw reader.Fail("'components' must be an array");
        int i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            At(path, null);
            reader.PushField($"components[{i++}]");
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                throw reader.Fail("a component is an object with a \"type\"");
            string typeName = typeEl.GetString()!;
            var type = ComponentTypes.Resolve(typeName, out string? problem) ?? throw reader.Fail(problem!);
            Component component;
            // An object has its transform from the start. Naming a type the transform already
            // satisfies reuses it, a plain Transform can still get a more derived one, and any
            // other combination fails.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                if (type.IsInstanceOfType(so.Transform)) component = so.Transform;
                else if (so.Transform.GetType() == typeof(Transform)) { component = New(type); so.AddComponentSilently(component); }
                else throw reader.Fail($"'{so.Name}' already has a {so.Transform.GetType().Name}");
            }
            else
            {
                component = New(type);
                so.AddComponentSilently(component);
            }
            fields.Add((component, c, path, typeName));
        }
    }

    /// <summary>
    /// Non-public parameterless constructors are accepted. An exception thrown inside the
    /// constructor arrives wrapped, so the inner one is reported.
    /// </summary>
    private Component New(Type type)
    {
        try { return (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw reader.Fail($"{type.Name} has no parameterless constructor"); }
        catch (TargetInvocationException e) { throw reader.Fail($"creating {type.Name} failed: {e.InnerException?.Message}", e.InnerException); }
    }

    /// <summary>
    /// Keys that are absent leave their values alone, so a nested copy can change its position and
    /// keep the template's rotation and scale.
    /// </summary>
    private void ApplyTransform(SceneObject so, JsonElement json)
    {
        reader.PushField("transform");
        if (json.ValueKind != JsonValueKind.Object) throw reader.Fail("'transform' must be an object");
        CheckKeys(json, transformKeys, "'transform'");
        var t = so.Transform;
        if (json.TryGetProperty("position", out var p)) t.LocalPosition = Field<Vector3>("position", p);
        ApplyRotationAndScale(t, json);
        reader.PopField();
    }

    private void ApplyRotationAndScale(Transform t, JsonElement json)
    {
        if (json.TryGetProperty("rotation", out var r)) t.LocalRotation = Field<Quaternion>("rotation", r);
        if (json.TryGetProperty("scale", out var s)) t.LocalScale = Field<Vector3>("scale", s);
    }

    private void ApplyRect(SceneObject so, JsonElement json)
    {
        reader.PushField("rect");
        if (json.ValueKind != JsonValueKind.Object) throw reader.Fail("'rect' must be an object");
        CheckKeys(json, rectKeys, "'rect'");
        if (so.Transform is not RectTransform t) throw reader.Fail($"'{so.Name}' has a plain transform; 'rect' needs a rectangle transform");
        if (json.TryGetProperty("anchorMin", out var v)) t.AnchorMin = Field<Vector2>("anchorMin", v);
        if (json.TryGetProperty("anchorMax", out v)) t.AnchorMax = Field<Vector2>("anchorMax", v);
        if (json.TryGetProperty("pivot", out v)) t.Pivot = Field<Vector2>("pivot", v);
        if (json.TryGetProperty("sizeDelta", out v)) t.SizeDelta = Field<Vector2>("sizeDelta", v);
        // Two numbers such as [10, 20] become (10, 20, 0); any other value is read as a Vector3.
        if (json.TryGetProperty("anchoredPosition", out v))
            t.AnchoredPosition3D = v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                ? new Vector3(Field<Vector2>("anchoredPosition", v), 0)
                : Field<Vector3>("anchoredPosition", v);
        ApplyRotationAndScale(t, json);
        reader.PopField();
    }

    // ---- overrides -------------------------------------------------------------------------------

    private void ApplyOverrides(SceneObject nestedRoot, JsonElement list, string path)
    {
        At(path, null);
        if (list.ValueKind != JsonValueKind.Array) throw reader.Fail("'overrides' must be an array");
        int i = 0;
        foreach (var o in list.EnumerateArray())
        {
            At(path, null);
            reader.PushField($"overrides[{i++}]");
            if (o.ValueKind != JsonValueKind.Object) throw reader.Fail("an override is an object { \"path\", \"component\", \"fields\" }");
            CheckKeys(o, overrideKeys, "an override");
            string sub = o.TryGetProperty("path", out var p) ? ReadString(p, "path") : "";
            // Find searches from the copy's root, so "path" is relative to the copy and not to
            // this file's root.
            var target = sub.Length == 0 ? nestedRoot : nestedRoot.Transform.Find(sub)?.SceneObject
                ?? throw reader.Fail($"the nested template has no object at '{sub}'");
            // Full path for messages: "Hall" and "Seat/Body" give "Hall/Seat/Body". When the copy
            // is itself the root, its path is empty and the sub-path stands alone.
            string targetPath = sub.Length == 0 ? path : path.Length == 0 ? sub : path + "/" + sub;
            // Needs no component, so an override may consist of "path" and "active" only.
            if (o.TryGetProperty("active", out var a)) target.SetActive(ReadBool(a, "active"));
            bool hasFields = o.TryGetProperty("fields", out var f);
            if (!o.TryGetProperty("component", out var c))
            {
                if (hasFields) throw reader.Fail("an override with 'fields' names its 'component'");
                continue;
            }
            string typeName = ReadString(c, "component");
            // FindOn also matches base class names and returns the first component that fits.
            var component = ComponentTypes.FindOn(target, typeName) ?? throw reader.Fail($"'{targetPath}' has no component {typeName}");
            // An override that names a component without fields still fails above when the
            // component does not exist.
            if (!hasFields) continue;
            if (f.ValueKind != JsonValueKind.Object) throw reader.Fail("'fields' must be an object");
            At(targetPath, typeName);
            // Nothing is skipped: the class is named by "component" here, so a member called
            // "type" can be set.
            reader.FillMembers(component, f, null);
        }
    }

    // ---- small readers ------------------------------------------------------------------------------

    private T Field<T>(string name, JsonElement json)
    {
        // When Read throws, the pushed name stays and is part of the reported location.
        reader.PushField(name);
        var v = reader.Read<T>(json)!;
        reader.PopField();
        return v;
    }

    /// <summary>
    /// The key is pushed only on failure, just before the throw, so no pop is needed. A JSON null
    /// is refused as well.
    /// </summary>
    private string ReadString(JsonElement json, string key)
    {
        if (json.ValueKind == JsonValueKind.String) return json.GetString()!;
        reader.PushField(key);
        throw reader.Fail("expected a string");
    }

    private bool ReadBool(JsonElement json, string key)
    {
        if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
        reader.PushField(key);
        throw reader.Fail("expected true or false");
    }

    // The file's root may name its JSON Schema for editors; nothing reads it.
    private void CheckKeys(JsonElement json, HashSet<string> allowed, string what, bool fileRoot = false)
    {
        // Stops at the first key that is not allowed, so a misspelled key is an error and not
        // silently ignored.
        foreach (var p in json.EnumerateObject())
        {
            if (fileRoot && p.Name == TemplateValueReader.SchemaKey)
            {
                if (p.Value.ValueKind != JsonValueKind.String) { reader.PushField(p.Name); throw reader.Fail("expected the schema's path or address as a string"); }
                continue;
            }
            if (!allowed.Contains(p.Name))
                throw reader.Fail($"unknown key '{p.Name}' in {what} (known: {string.Join(", ", allowed)})");
        }
    }
}
