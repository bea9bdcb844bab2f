using System.Reflection;

namespace Kolvex.Engine;

/// <summary>
/// One designer-wired call of an event: a method by name on a component (or the object itself)
/// of a target object, with an optional constant argument.
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? Target { get; set; }
    /// <summary>Short or full type name of the component; empty means the scene object itself.</summary>
    public string Component { get; set; } = "";
    public string Method { get; set; } = "";
    /// <summary>A constant argument (number, text, bool, or an engine object) or null for none.</summary>
    public object? Argument { get; set; }

    private MethodInfo? cached;
    private Type? cachedOn;
    // What the cached method needs, kept so that a call allocates nothing: events fire every few frames.
    private Type? parameterType;
    private bool takesArgument;
    private object? boundTo;
    private Action? bound;
    private object?[]? argBuffer;

    internal void Invoke(object? dynamicArg, bool hasDynamic)
    {
        if (Target == null) return; // target gone: nothing to call, as with a missing reference
        object? receiver = Component.Length == 0 ? Target : FindComponent(Target, Component);
        if (receiver == null)
        {
            Log.Warning($"Event call {Component}.{Method}: no such component on '{Target.Name}'");
            return;
        }
        var t = receiver.GetType();
        if (cached == null || cachedOn != t)
        {
            cached = FindMethod(t, Method, Argument ?? (hasDynamic ? dynamicArg : null), hasDynamic || Argument != null);
            cachedOn = t;
            boundTo = null;
            bound = null;
            if (cached == null)
            {
                Log.Warning($"Event call: {t.Name} has no method {Method} with a matching argument");
                return;
            }
            var ps = cached.GetParameters();
            takesArgument = ps.Length > 0;
            parameterType = takesArgument ? ps[0].ParameterType : null;
        }
        if (!takesArgument)
        {
            if (cached.ReturnType == typeof(void) && !cached.ContainsGenericParameters)
            {
                if (!ReferenceEquals(boundTo, receiver)) { bound = cached.CreateDelegate<Action>(receiver); boundTo = receiver; }
                // Failures reach the event wrapped, as reflection's own calls do.
                try { bound!(); }
                catch (Exception e) { throw new TargetInvocationException(e); }
            }
            else cached.Invoke(receiver, Array.Empty<object?>());
            return;
        }
        // A call made from inside this call (an event that fires itself) gets its own arguments.
        var args = argBuffer ?? new object?[1];
        argBuffer = null;
        try
        {
            args[0] = Convert(Argument ?? dynamicArg, parameterType!);
            cached.Invoke(receiver, args);
        }
        finally
        {
            args[0] = null;
            argBuffer = args;
        }
    }

    internal static object? FindComponent(SceneObject o, string typeName)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.GetType();
            for (var b = t; b != null; b = b.BaseType)
                if (b.Name == typeName || b.FullName == typeName) return c;
        }
        return null;
    }

    private static MethodInfo? FindMethod(Type t, string name, object? arg, bool wantsArg)
    {
        MethodInfo? noArg = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && wantsArg && (arg == null || CanConvert(arg, ps[0].ParameterType))) return m;
            if (ps.Length == 0) noArg = m;
        }
        return noArg;
    }

    private static bool CanConvert(object arg, Type to)
        => to.IsInstanceOfType(arg) || (arg is IConvertible && (to.IsPrimitive || to == typeof(string) || to.IsEnum));

    private static object? Convert(object? v, Type to)
    {
        if (v == null || to.IsInstanceOfType(v)) return v;
        if (to.IsEnum) return Enum.ToObject(to, System.Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        return System.Convert.ChangeType(v, to, System.Globalization.CultureInfo.InvariantCulture);
    }

    public PersistentCall Copy() => new() { Target = Target, Component = Component, Method = Method, Argument = Argument };
}

/// <summary>
/// An event with designer-wired calls (kept in templates and remapped on copies) and code listeners.
/// Calls and listeners run one at a time, each guarded, so a failing one never stops the rest.
/// </summary>
public class PersistentEvent
{
    private readonly List<Action> listeners = new();
    private readonly List<Action> snapshot = new();

    public List<PersistentCall> Calls { get; } = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var c in Calls)
        {
            try { c.Invoke(null, false); }
            catch (Exception e) { Log.Exception(e.InnerException ?? e, c.Target); }
        }
        snapshot.Clear();
        snapshot.AddRange(listeners);
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event that passes one value (a slider's value, an input field's text).</summary>
public class PersistentEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private readonly List<Action<T>> snapshot = new();

    public List<PersistentCall> Calls { get; } = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var c in Calls)
        {
            try { c.Invoke(value, true); }
            catch (Exception e) { Log.Exception(e.InnerException ?? e, c.Target); }
        }
        snapshot.Clear();
        snapshot.AddRange(listeners);
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
