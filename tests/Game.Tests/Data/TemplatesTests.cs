using System.Collections;
using System.Reflection;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Data;

/// <summary>
/// Every object template and configuration asset the program ships loads, and everything it names
/// resolves: references, resources, nested templates and designer-wired event calls. A broken file
/// fails here, naming the file and the broken item, instead of in a player's session.
/// </summary>
public class TemplatesTests : IDisposable
{
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Folders of JSON that is not an object template: configuration records, language files.</summary>
    private static readonly string[] NotTemplates = ["Configs/", "LocalKit/"];

    private readonly HeadlessHost host;

    public TemplatesTests()
    {
        LoadGameAssemblies();
        host = new HeadlessHost();
        Resources.Root = ShippedRoot;
    }

    public void Dispose() => Resources.UnloadAll();

    public static TheoryData<string> Templates() => new(TemplatePaths());

    public static TheoryData<string> ConfigAssets() => new(ConfigPaths());

    private static IEnumerable<string> TemplatePaths() => JsonFiles().Where(p => !NotTemplates.Any(p.StartsWith));

    private static IEnumerable<string> ConfigPaths() => JsonFiles().Where(p => p.StartsWith("Configs/", StringComparison.Ordinal));

    /// <summary>Every JSON resource by its load path, sidecars and the build's index left out.</summary>
    private static IEnumerable<string> JsonFiles()
    {
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(ShippedRoot, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(ShippedRoot, f).Replace('\\', '/');
            if (rel == ResourceIndex.FileName || rel.EndsWith(".meta.json", StringComparison.Ordinal)) continue;
            list.Add(rel[..^".json".Length]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Fact]
    public void The_check_sees_the_screens_the_shops_their_parts_the_goods_and_the_configurations()
    {
        var templates = TemplatePaths().ToList();
        foreach (var folder in new[] { "States/", "Shops/", "Shops/Parts/", "Goods/" })
            Assert.Contains(templates, p => p.StartsWith(folder, StringComparison.Ordinal) && !p[folder.Length..].Contains('/'));
        Assert.Contains("Shops/MiniShop", templates);
        Assert.Contains("Configs/Config", ConfigPaths());
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_builds_and_everything_it_names_resolves(string path)
    {
        SceneObject? prototype;
        try { prototype = Resources.Load<SceneObject>(path); }
        catch (ResourceException e) { throw new Xunit.Sdk.XunitException($"{path}: {e.Message}"); }
        Assert.True(prototype != null, $"{path}: not loadable as an object template");

        // The game always plays copies: copy it (inactive, so no lifecycle runs) and check the copy.
        var holder = new SceneObject("TemplateCheck");
        holder.SetActive(false);
        SceneObject copy;
        try { copy = EngineObject.Instantiate(prototype!, holder.Transform); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"{path}: copying it fails: {e.Message}"); }

        var problems = new List<string>();
        var check = new CopyCheck(copy, prototype!, problems);
        check.Object(copy, "");
        if (path.StartsWith("States/", StringComparison.Ordinal)) CheckScreen(path, copy, problems);
        if (path.StartsWith("Shops/", StringComparison.Ordinal) && path.Count(c => c == '/') == 1) CheckShop(path, copy, problems);
        CheckLevelledEffects(copy, problems);
        Assert.True(problems.Count == 0, $"{path}.json:\n  " + string.Join("\n  ", problems));
        EngineObject.Destroy(holder);
        host.Step();
    }

    [Theory]
    [MemberData(nameof(ConfigAssets))]
    public void A_configuration_asset_reads_as_its_configuration_class(string path)
    {
        var types = ConfigTypes();
        Assert.True(types.TryGetValue(path, out var type), $"{path}.json: no configuration class reads it (known: {string.Join(", ", types.Keys)})");
        try { Assert.NotNull(Resources.LoadConfig(path, type!)); }
        catch (ResourceException e) { throw new Xunit.Sdk.XunitException($"{path}: {e.Message}"); }
    }

    // ---- contracts of particular folders -------------------------------------------------------

    /// <summary>The screen stack loads "States/X" and takes its root component of type X.</summary>
    private static void CheckScreen(string path, SceneObject root, List<string> problems)
    {
        string name = path["States/".Length..];
        if (!root.Components.Any(c => c is GameState && c.GetType().Name == name))
            problems.Add($"root object: no screen component {name} (the screen stack opens \"States/{name}\" by that class)");
    }

    /// <summary>The factory picks a shop by the id in its sidecar and takes the Shop on its root.</summary>
    private static void CheckShop(string path, SceneObject root, List<string> problems)
    {
        if (root.GetComponent<Shop>() == null) problems.Add("root object: no Shop component (a template directly in Shops/ is a shop)");
        var file = Resources.Index.Get(path);
        if (file == null || file.Ids.Count == 0) { problems.Add($"no id: give the shop its product id in {path}.json.meta.json, e.g. {{ \"ids\": [1] }}"); return; }
        foreach (var other in Resources.Index.InFolder("Shops/"))
            if (other.Path != path && other.Ids.Contains(file.Id))
                problems.Add($"id {file.Id} is also the id of {other.Path}; the factory would only ever build the first");
    }

    /// <summary>Every levelled object shows its level-ups and unlocks: both events are wired to an effect.</summary>
    private static void CheckLevelledEffects(SceneObject root, List<string> problems)
    {
        foreach (var u in root.GetComponentsInChildren<Upgradable>(true))
        {
            if (u.onLevelUp.Calls.Count == 0) problems.Add($"{u.SceneObject.Name}: {u.GetType().Name}.onLevelUp is wired to nothing");
            if (u.onUnlock.Calls.Count == 0) problems.Add($"{u.SceneObject.Name}: {u.GetType().Name}.onUnlock is wired to nothing");
        }
    }

    // ---- the copy ----------------------------------------------------------------------------------

    /// <summary>
    /// Walks a copy: every reference held by a component (fields, properties, inside lists and records)
    /// must point into the copy, or to another template or an asset; every event call must find its
    /// target, component and a method taking what the call gives it, by the rules the call uses when it runs.
    /// </summary>
    private sealed class CopyCheck(SceneObject copy, SceneObject prototype, List<string> problems)
    {
        private string where = "";

        public void Object(SceneObject o, string path)
        {
            foreach (var c in o.Components)
            {
                if (c is Transform) continue;
                foreach (var (name, value) in Members(c))
                {
                    where = $"object '{(path.Length == 0 ? "(root)" : path)}', {c.GetType().Name}.{name}";
                    Value(value, 0);
                }
            }
            foreach (var child in o.Transform.Children)
                Object(child.SceneObject, path.Length == 0 ? child.SceneObject.Name : path + "/" + child.SceneObject.Name);
        }

        private void Value(object? value, int depth)
        {
            if (value == null || value is string || depth > 6) return;
            if (value is EngineObject eo) { Reference(eo); return; }
            if (value is PersistentEvent e) { Calls(e.Calls, null); return; }
            var type = value.GetType();
            if (EventArgument(type) is { } arg) { Calls((List<PersistentCall>)type.GetProperty(nameof(PersistentEvent.Calls))!.GetValue(value)!, arg); return; }
            if (value is IDictionary dict) { foreach (DictionaryEntry d in dict) Value(d.Value, depth + 1); return; }
            if (value is IEnumerable list) { foreach (var item in list) Value(item, depth + 1); return; }
            // Numbers, vectors, colours and the like hold no references; records may.
            if (type.IsPrimitive || type.IsEnum || type.IsValueType || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) Value(f.GetValue(value), depth + 1);
        }

        private void Reference(EngineObject target)
        {
            if (!target.IsAlive) { problems.Add($"{where}: refers to a destroyed object"); return; }
            var owner = target switch { SceneObject so => so, Component c => c.SceneObject, _ => null };
            if (owner == null) return; // an asset (sprite, clip, texture, text)
            if (IsUnder(owner, copy)) return;
            if (IsUnder(owner, prototype)) { problems.Add($"{where}: refers to '{owner.Name}' in the template itself instead of the copy"); return; }
            if (!owner.Transform.Root.SceneObject.IsPrototype)
                problems.Add($"{where}: refers to '{owner.Name}', which is neither in the template nor another template");
        }

        private void Calls(List<PersistentCall> calls, Type? eventValue)
        {
            string at = where;
            for (int i = 0; i < calls.Count; i++)
            {
                var call = calls[i];
                where = $"{at}[{i}]";
                if (call.Target == null) { problems.Add($"{where}: the call has no target"); continue; }
                if (!IsUnder(call.Target, copy)) { problems.Add($"{where}: the call's target '{call.Target.Name}' is not in the template"); continue; }
                object? receiver = call.Component.Length == 0 ? call.Target : FindComponent(call.Target, call.Component);
                if (receiver == null) { problems.Add($"{where}: '{call.Target.Name}' has no component {call.Component}"); continue; }
                if (!HasMethod(receiver.GetType(), call.Method, call.Argument, eventValue))
                    problems.Add($"{where}: {receiver.GetType().Name} has no method {Wanted(call.Method, call.Argument, eventValue)}");
            }
            where = at;
        }

        private static string Wanted(string method, object? argument, Type? eventValue)
            => argument != null ? $"{method}({argument.GetType().Name})"
               : eventValue != null ? $"{method}() or {method}({eventValue.Name})" : $"{method}()";

        // As PersistentCall finds them when the event runs: by short or full class name up the chain.
        private static Component? FindComponent(SceneObject o, string typeName)
        {
            foreach (var c in o.Components)
                for (var b = c.GetType(); b != null; b = b.BaseType)
                    if (b.Name == typeName || b.FullName == typeName) return c;
            return null;
        }

        // A call with an argument needs a method of one parameter that takes it; without, one of no
        // parameters, or on an event with a value, one taking that value.
        private static bool HasMethod(Type t, string name, object? argument, Type? eventValue)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argument != null) { if (ps.Length == 1 && Takes(ps[0].ParameterType, argument.GetType(), argument)) return true; continue; }
                if (ps.Length == 0) return true;
                if (ps.Length == 1 && eventValue != null && Takes(ps[0].ParameterType, eventValue, null)) return true;
            }
            return false;
        }

        private static bool Takes(Type parameter, Type given, object? value)
            => parameter.IsAssignableFrom(given)
               || (typeof(IConvertible).IsAssignableFrom(given) && (parameter.IsPrimitive || parameter == typeof(string) || parameter.IsEnum));

        private static bool IsUnder(SceneObject o, SceneObject root)
        {
            for (var t = o.Transform; t != null; t = t.Parent)
                if (ReferenceEquals(t.SceneObject, root)) return true;
            return false;
        }

        private static Type? EventArgument(Type t)
        {
            for (var b = t; b != null; b = b.BaseType)
                if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(PersistentEvent<>)) return b.GetGenericArguments()[0];
            return null;
        }

        /// <summary>What a template can set on a component: public fields and public properties with a setter or holding a collection or event.</summary>
        private static IEnumerable<(string, object?)> Members(Component c)
        {
            for (var t = c.GetType(); t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Base); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags)) yield return (f.Name, f.GetValue(c));
                foreach (var p in t.GetProperties(flags))
                {
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                    bool settable = p.SetMethod is { IsPublic: true };
                    if (!settable && !typeof(IEnumerable).IsAssignableFrom(p.PropertyType) && EventArgument(p.PropertyType) == null && p.PropertyType != typeof(PersistentEvent)) continue;
                    object? v;
                    try { v = p.GetValue(c); }
                    catch (TargetInvocationException) { continue; } // a property that needs the running game
                    yield return (p.Name, v);
                }
            }
        }
    }

    // ---- configurations -----------------------------------------------------------------------------

    /// <summary>Every configuration class of the program by the asset it reads ("Configs/" + its file name type).</summary>
    private static Dictionary<string, Type> ConfigTypes()
    {
        var map = new Dictionary<string, Type>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || !typeof(StaticConfigBase).IsAssignableFrom(t)) continue;
                for (var b = t.BaseType; b != null; b = b.BaseType)
                    if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(StaticConfig<,>))
                    {
                        map["Configs/" + b.GetGenericArguments()[1].Name] = t;
                        break;
                    }
            }
        }
        return map;
    }

    /// <summary>Loads the game and everything it references, so every component and configuration class is known.</summary>
    private static void LoadGameAssemblies()
    {
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>([typeof(Shop).Assembly]);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (!seen.Add(a.FullName!)) continue;
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name is { } n && (n.StartsWith("Kolvex", StringComparison.Ordinal) || n is "Infrastructure" or "Game"))
                    queue.Enqueue(Assembly.Load(r));
        }
    }
}
