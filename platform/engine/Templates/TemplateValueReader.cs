/*
 * Turns a JSON element into an object of a requested type by testing that type against an ordered
 * list of cases, from registered converters and scalars through references and collections to
 * plain records. Read recurses through nested values, while SetMember decides whether a member's
 * present value is filled in place or replaced. On the way down, names and indexes go on a stack
 * that Location renders for errors, so an error must be built before the matching pop. The
 * converter table is static and locked; other state belongs to one reader. Object references are
 * looked up under Root during the read, so their targets must already exist.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Kolvex.Engine;

/// <summary>Turns a JSON value into a value of a member's type; may call back into the reader for parts.</summary>
public delegate object? TemplateConverter(JsonElement json, Type type, TemplateValueReader reader);

/// <summary>
/// Reads JSON values of templates and configuration files into typed values: numbers, strings, bools,
/// enums, vectors, colours, lists, dictionaries, nested records, resource references and, inside a
/// template, references to its own objects and designer-wired events. Every error names the file,
/// the object, the component and the field.
/// </summary>
public sealed class TemplateValueReader
{
    /// <summary>
    /// Keyed by exact type, so a converter for a base class is not found for its subclasses. Every
    /// access takes the lock on this dictionary.
    /// </summary>
    private static readonly Dictionary<Type, (TemplateConverter read, string? shape)> converters = new();

    /// <summary>
    /// Teaches templates and configs a value type they do not know (curves, gradients, ...);
    /// <paramref name="shape"/> is the JSON Schema of how it is written, for the editors' schemas.
    /// </summary>
    public static void Register(Type type, TemplateConverter converter, string? shape = null)
    {
        // The indexer replaces an earlier entry, so the last registration for a type wins instead
        // of throwing.
        lock (converters) converters[type] = (converter, shape);
    }

    public static bool IsRegistered(Type type)
    {
        lock (converters) return converters.ContainsKey(type);
    }

    /// <summary>Whether <paramref name="type"/> has its own reader, and the schema of its written form when it gave one.</summary>
    internal static bool TryGetShape(Type type, out string? shape)
    {
        lock (converters)
        {
            bool found = converters.TryGetValue(type, out var c);
            // When the type is not found, c is the default tuple and shape comes out null. A null
            // shape with a true result therefore means a converter that gave no schema.
            shape = c.shape;
            return found;
        }
    }

    /// <summary>
    /// Path from the value being read outwards: member names as they stand, indexes as "[2]". A
    /// throw skips the pops, which is what lets an error keep its full path.
    /// </summary>
    private readonly List<string> fields = new();

    internal TemplateValueReader(string file, SceneObject? root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file being read, relative to the resource root.</summary>
    public string File { get; }

    /// <summary>
    /// When set, a resource reference that does not load is left empty and told here (with its file and field)
    /// instead of failing the whole read: for assets whose references are only effects, such as sounds.
    /// </summary>
    internal Action<string>? MissingResource { get; init; }

    /// <summary>The template's root object; null while reading a configuration file.</summary>
    internal SceneObject? Root { get; }

    /// <summary>
    /// Both are set from outside while a template is processed and only feed Location. Null means
    /// the part is left out, while an empty ObjectPath means the root object.
    /// </summary>
    internal string? ObjectPath { get; set; }
    internal string? ComponentName { get; set; }

    public string Location
    {
        get
        {
            var sb = new StringBuilder();
            if (ObjectPath != null) sb.Append(ObjectPath.Length == 0 ? "root object" : $"object '{ObjectPath}'");
            if (ComponentName != null) sb.Append(sb.Length > 0 ? ", " : "").Append("component ").Append(ComponentName);
            if (fields.Count > 0)
            {
                sb.Append(sb.Length > 0 ? ", " : "").Append("field '");
                for (int i = 0; i < fields.Count; i++)
                {
                    // Index entries attach without a dot, so "items", "[2]", "name" becomes
                    // items[2].name.
                    if (i > 0 && fields[i][0] != '[') sb.Append('.');
                    sb.Append(fields[i]);
                }
                sb.Append('\'');
            }
            return sb.ToString();
        }
    }

    /// <summary>An error at the current place in the file.</summary>
    public TemplateException Fail(string problem, Exception? inner = null) => new(File, Location, problem, inner);

    /// <summary>
    /// Each push needs one pop on the path that succeeds, or later errors would name a stale field.
    /// Popping an empty stack throws.
    /// </summary>
    internal void PushField(string name) => fields.Add(name);
    internal void PushIndex(int i) => fields.Add($"[{i}]");
    internal void PopField() => fields.RemoveAt(fields.Count - 1);
    internal void ClearFields() => fields.Clear();

    public T? Read<T>(JsonElement json) => (T?)Read(json, typeof(T));

    /// <summary>Reads a value of <paramref name="type"/>.</summary>
    public object? Read(JsonElement json, Type type) => Read(json, type, null);

    /// <summary>The member naming a file's JSON Schema, for editors; allowed on a file's root object and never read.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>Reads a whole file's value: as <see cref="Read(JsonElement, Type)"/>, with a record's "$schema" left out.</summary>
    internal object? ReadFile(JsonElement json, Type type)
    {
        // Only a record has the key skipped here. With a dictionary as the root type, "$schema"
        // goes through Read and becomes an ordinary entry.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty(SchemaKey, out var schema) && IsRecord(type) && !IsRegistered(type))
        {
            // The field is pushed just before the throw so that the message points at "$schema";
            // no pop follows because the read ends here.
            if (schema.ValueKind != JsonValueKind.String) { PushField(SchemaKey); throw Expected("the schema's path or address", schema); }
            var target = Create(type);
            FillMembers(target, json, SchemaKey);
            return target;
        }
        return Read(json, type, null);
    }

    /// <summary>Reads a value; records, events and collections with an existing value are filled in place.</summary>
    internal object? Read(JsonElement json, Type type, object? existing)
    {
        TemplateConverter? conv;
        // The lock covers only the lookup. The converter runs outside it, so other threads are not
        // held up while it works or calls back into this reader.
        lock (converters) conv = converters.TryGetValue(type, out var c) ? c.read : null;
        if (conv != null)
        {
            // An object whose only key is "resource" is loaded before the converter is asked, so a
            // registered type can also be written as a resource reference. Everything else, JSON
            // null included, goes to the converter, which comes ahead of the built-in cases.
            if (IsResourceRef(json, out string? resPath)) return LoadResource(resPath!, type);
            return conv(json, type, this);
        }

        var under = Nullable.GetUnderlyingType(type);
        // Nullable types are unwrapped and read again as the inner type, so an int? given 5 takes
        // the int path and a converter registered for the inner type is found. The existing value
        // is not passed on, so a nullable record starts from a new instance.
        if (under != null) return json.ValueKind == JsonValueKind.Null ? null : Read(json, under, null);

        if (json.ValueKind == JsonValueKind.Null)
        {
            // Value types cannot hold null, so this is an error for them; a reference type gets
            // null and its existing value is not touched.
            if (type.IsValueType) throw Fail($"null is not a {Describe(type)}");
            return null;
        }

        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected("a string", json);
        if (type == typeof(bool)) return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Expected("true or false", json);
        if (type == typeof(char))
        {
            var s = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
            // Length counts UTF-16 units, so a character that needs a surrogate pair has length 2
            // and is refused.
            return s.Length == 1 ? s[0] : throw Expected("a one-character string", json);
        }
        // Enums must be tested before IsNumber: Type.GetTypeCode reports an enum's underlying
        // type, so an enum would otherwise be read as a plain number and its names refused.
        if (type.IsEnum) return ReadEnum(json, type);
        if (IsNumber(type)) return ReadNumber(json, type);
        if (type == typeof(Vector2)) { var f = Floats(json, 2, 2, "[x, y]"); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(json, 3, 3, "[x, y, z]"); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(json, 4, 4, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            var f = Floats(json, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
            // The count picks the form: [0, 90, 0] is taken as Euler degrees, while four numbers
            // are taken as a quaternion and normalised, so hand-written components need not have
            // unit length.
            return f.Length == 3 ? Euler.ToQuaternion(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color)) return ReadColor(json);
        if (type == typeof(Rect)) { var f = Floats(json, 4, 4, "[x, y, width, height]"); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Keyframe)) { var f = Floats(json, 2, 4, "a key [time, value, inTangent, outTangent]"); return Key(f); }
        // Curves and gradients have their own inline form, but a lone "resource" key skips these
        // two lines and is loaded further down.
        if (type == typeof(AnimationCurve) && !IsResourceRef(json, out _)) return ReadCurve(json, existing as AnimationCurve);
        if (type == typeof(Gradient) && !IsResourceRef(json, out _)) return ReadGradient(json, existing as Gradient);

        if (IsEventType(type, out _)) return ReadEvent(json, type, existing);
        // Engine objects come before the general resource test because ReadEngineObject accepts
        // both "resource" and "ref" forms.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadEngineObject(json, type);
        // From here a resource reference is accepted for any remaining type. A record written with
        // "resource" as its only key and a string value is therefore loaded, not filled.
        if (IsResourceRef(json, out string? path)) return LoadResource(path!, type);
        // Reaching this line means the JSON was not a resource reference, and asset types have no
        // inline form.
        if (IsAssetType(type)) throw Expected("a resource reference { \"resource\": \"Folder/Name\" }", json);

        if (type.IsArray) return ReadArray(json, type.GetElementType()!);
        if (ListElement(type) is { } elem) return ReadList(json, type, elem, existing);
        if (DictionaryTypes(type) is { } kv) return ReadDictionary(json, type, kv.key, kv.value, existing);

        // These types give no concrete class to create or fill. The test comes after the
        // collections because interfaces such as IList<T> are handled there.
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type.IsAbstract || type.IsPointer)
            throw Fail($"a {Describe(type)} cannot be set from a file");
        return ReadRecord(json, type, existing);
    }

    // ---- scalars ----------------------------------------------------------------------------

    private static bool IsNumber(Type t) => Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.Decimal;

    /// <summary>
    /// Whole numbers pass through decimal, which holds every 64-bit integer exactly, while a double
    /// would round large ones.
    /// </summary>
    private object ReadNumber(JsonElement json, Type type)
    {
        var code = Type.GetTypeCode(type);
        bool whole = code is not (TypeCode.Single or TypeCode.Double or TypeCode.Decimal);
        if (json.ValueKind != JsonValueKind.Number) throw Expected(whole ? $"a whole number ({Describe(type)})" : "a number", json);
        if (code is TypeCode.Single) return json.GetSingle();
        if (code is TypeCode.Double) return json.GetDouble();
        if (code is TypeCode.Decimal) return json.GetDecimal();
        // Compares the value and not its spelling: 3.0 is accepted for an int and 3.5 is refused.
        // A number too large for decimal fails here as well.
        if (!json.TryGetDecimal(out decimal d) || d != decimal.Truncate(d)) throw Expected($"a whole number ({Describe(type)})", json);
        // Catches whole values that do not fit the target, such as 300 for a byte, and reports
        // them as a range error at the current field.
        try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Fail($"{json.GetRawText()} is out of range for {Describe(type)}"); }
    }

    private object ReadEnum(JsonElement json, Type type)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        object value;
        if (json.ValueKind == JsonValueKind.String)
        {
            string s = json.GetString()!;
            // Enum.TryParse also takes numeric text, so a string starting with a digit or a minus
            // sign is refused first; numbers are to be written as JSON numbers. Names must match
            // in case.
            if (s.Length == 0 || char.IsDigit(s[0]) || s[0] == '-' || !Enum.TryParse(type, s, ignoreCase: false, out var parsed))
                throw Fail($"'{s}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            value = parsed!;
        }
        else if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long n))
            value = Enum.ToObject(type, n);
        else throw Expected($"a {type.Name} name or number", json);
        // A plain enum must hold a declared value, whether it came from a name or a number. Flags
        // enums skip this because a combination such as 1 | 4 = 5 usually has no name of its own.
        if (!flags && !Enum.IsDefined(type, value)) throw Fail($"{json.GetRawText()} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        return value;
    }

    /// <summary>
    /// Both limits are inclusive, and the length of the result tells the caller which of several
    /// forms was written. The shape text is used only in the error.
    /// </summary>
    private float[] Floats(JsonElement json, int min, int max, string shape)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(shape, json);
        int n = json.GetArrayLength();
        if (n < min || n > max) throw Expected(shape, json);
        var f = new float[n];
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Expected(shape, json);
            f[i++] = e.GetSingle();
        }
        return f;
    }

    private Color ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString(), out var c) ? c : throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", json);
        var f = Floats(json, 3, 4, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1");
        // Three components give an opaque colour: [1, 0, 0] gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// Tangents left out become 0, so [1, 5] is time 1, value 5 with both tangents 0. The caller
    /// must supply at least two numbers.
    /// </summary>
    private static Keyframe Key(float[] f) => new(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f);

    // { "keys": [[t, v, inTangent, outTangent], ...], "preWrap": "Clamp", "postWrap": "Loop" }
    private AnimationCurve ReadCurve(JsonElement json, AnimationCurve? existing)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("a curve { \"keys\": [[t, v, in, out], ...], \"preWrap\", \"postWrap\" }", json);
        // Only the keys present in the JSON are assigned, so a curve passed in keeps its other
        // settings. It is changed directly, and an error further on leaves the earlier assignments
        // in place.
        var curve = existing ?? new AnimationCurve();
        foreach (var p in json.EnumerateObject())
        {
            PushField(p.Name);
            switch (p.Name)
            {
                // The cast holds because ReadArray creates an array of exactly the element type it
                // is given. Assigning it replaces all earlier keys.
                case "keys": curve.Keys = (Keyframe[])ReadArray(p.Value, typeof(Keyframe)); break;
                case "preWrap": curve.PreWrapMode = (WrapMode)ReadEnum(p.Value, typeof(WrapMode)); break;
                case "postWrap": curve.PostWrapMode = (WrapMode)ReadEnum(p.Value, typeof(WrapMode)); break;
                default: throw Fail($"unknown key '{p.Name}' in a curve (keys, preWrap, postWrap)");
            }
            PopField();
        }
        return curve;
    }

    // { "colors": [[t, "#hex"], ...], "alphas": [[t, a], ...], "mode": "Blend" }
    private Gradient ReadGradient(JsonElement json, Gradient? existing)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("a gradient { \"colors\": [[t, \"#hex\"], ...], \"alphas\": [[t, a], ...] }", json);
        // As with curves, an instance passed in keeps whatever the JSON does not name.
        var g = existing ?? new Gradient();
        foreach (var p in json.EnumerateObject())
        {
            PushField(p.Name);
            switch (p.Name)
            {
                case "colors":
                    var colors = new List<GradientColorKey>();
                    // Pairs has checked the whole array by the time the loop starts, so e[0] and
                    // e[1] exist.
                    foreach (var (e, i) in Pairs(p.Value))
                    {
                        PushIndex(i);
                        // The file writes time first, but the key's constructor takes the colour
                        // first, hence the swapped indexes. The alpha keys below are swapped in
                        // the same way.
                        colors.Add(new GradientColorKey(ReadColor(e[1]), (float)ReadNumber(e[0], typeof(float))));
                        PopField();
                    }
                    g.ColorKeys = colors.ToArray();
                    break;
                case "alphas":
                    var alphas = new List<GradientAlphaKey>();
                    foreach (var (e, i) in Pairs(p.Value))
                    {
                        PushIndex(i);
                        alphas.Add(new GradientAlphaKey((float)ReadNumber(e[1], typeof(float)), (float)ReadNumber(e[0], typeof(float))));
                        PopField();
                    }
                    g.AlphaKeys = alphas.ToArray();
                    break;
                case "mode": g.Mode = (GradientMode)ReadEnum(p.Value, typeof(GradientMode)); break;
                default: throw Fail($"unknown key '{p.Name}' in a gradient (colors, alphas, mode)");
            }
            PopField();
        }
        return g;
    }

    /// <summary>
    /// Checks the shape only; the callers read the two elements, whose types differ. The index is
    /// returned with each pair so that callers can push it for their own errors.
    /// </summary>
    private List<(JsonElement[] pair, int index)> Pairs(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected("an array of [time, value] pairs", json);
        var list = new List<(JsonElement[], int)>();
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            // The index is pushed only when a pair is bad, just before the throw, so the good path
            // has nothing to pop.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) { PushIndex(i); throw Expected("a [time, value] pair", e); }
            list.Add((e.EnumerateArray().ToArray(), i++));
        }
        return list;
    }

    // ---- collections ----------------------------------------------------------------------------

    private Array ReadArray(JsonElement json, Type elem)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected("an array", json);
        var arr = Array.CreateInstance(elem, json.GetArrayLength());
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            PushIndex(i);
            // Elements are read with no existing value, so records in an array start from their
            // type's own defaults.
            arr.SetValue(Read(e, elem, null), i);
            PopField();
            i++;
        }
        return arr;
    }

    /// <summary>
    /// Matches the declared type exactly against List&lt;T&gt; and interfaces that List&lt;T&gt;
    /// implements, so a new List&lt;T&gt; can be stored in any of them. A class derived from
    /// List&lt;T&gt; or a HashSet&lt;T&gt; gives null.
    /// </summary>
    internal static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private object ReadList(JsonElement json, Type type, Type elem, object? existing)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected("an array", json);
        // The present list is reused where possible, so code that already holds it sees the new
        // contents and a get-only property can be filled.
        var list = existing as IList ?? (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        // An array stored behind IList<T> or IEnumerable<T> is also an IList, but Clear and Add
        // would throw on it, so a fresh list takes its place.
        if (list.IsReadOnly || list.IsFixedSize) list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        // The file's elements replace the old ones and are not appended to them; an empty JSON
        // array leaves an empty list.
        list.Clear();
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            PushIndex(i++);
            list.Add(Read(e, elem, null));
            PopField();
        }
        return list;
    }

    /// <summary>
    /// Follows the same exact matching as ListElement: each accepted type can hold a
    /// Dictionary&lt;TKey, TValue&gt;.
    /// </summary>
    internal static (Type key, Type value)? DictionaryTypes(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
        {
            var a = t.GetGenericArguments();
            return (a[0], a[1]);
        }
        return null;
    }

    private object ReadDictionary(JsonElement json, Type type, Type key, Type value, object? existing)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("an object", json);
        var dict = existing as IDictionary ?? (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(key, value))!;
        // Entries in the file replace the defaults as a whole; keys it leaves out do not survive.
        dict.Clear();
        foreach (var p in json.EnumerateObject())
        {
            PushField(p.Name);
            object k;
            // JSON keys are text, so only string, enum and int keys are converted. With int keys,
            // "12" becomes 12; a key that does not parse, or any other key type, ends in the
            // error.
            if (key == typeof(string)) k = p.Name;
            else if (key.IsEnum && Enum.TryParse(key, p.Name, false, out var ek)) k = ek!;
            else if (key == typeof(int) && int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int ik)) k = ik;
            else throw Fail($"'{p.Name}' is not a key of type {Describe(key)}");
            // Setting through the indexer lets a repeated key overwrite the earlier entry, where
            // Add would throw.
            dict[k] = Read(p.Value, value, null);
            PopField();
        }
        return dict;
    }

    // ---- records ----------------------------------------------------------------------------------

    private object ReadRecord(JsonElement json, Type type, object? existing)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected($"an object ({Describe(type)})", json);
        // Starting from the existing instance keeps the values of members that the file does not
        // name.
        object target = existing ?? Create(type);
        FillMembers(target, json, null);
        return target;
    }

    private object Create(Type type)
    {
        // A private parameterless constructor is enough. If the constructor itself throws,
        // reflection wraps the error, so the inner exception supplies the message.
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw Fail($"{Describe(type)} cannot be created from a file: it has no parameterless constructor"); }
        catch (TargetInvocationException e) { throw Fail($"creating {Describe(type)} failed: {e.InnerException?.Message}", e.InnerException); }
    }

    /// <summary>Sets each member named in <paramref name="json"/> on <paramref name="target"/>; <paramref name="skip"/> is a key that is not a member.</summary>
    internal void FillMembers(object target, JsonElement json, string? skip)
    {
        // Members are set in the order the file lists them, so property setters run in that order
        // and a repeated name is set twice. A null skip matches nothing.
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == skip) continue;
            PushField(p.Name);
            SetMember(target, p.Name, p.Value);
            PopField();
        }
    }

    private void SetMember(object target, string name, JsonElement json)
    {
        var type = target.GetType();
        var m = TemplateMember.Find(type, name);
        if (m == null)
        {
            string hint = "";
            // This search ignores case and serves only the message; the name found is suggested,
            // not used.
            foreach (var other in TemplateMember.Of(type).Keys)
                if (string.Equals(other, name, StringComparison.OrdinalIgnoreCase)) { hint = $" (did you mean '{other}'?)"; break; }
            throw Fail($"{type.Name} has no public field or settable property '{name}'{hint}");
        }
        object? current;
        // A getter that throws is treated as having no value, so the member can still be read from
        // scratch and set.
        try { current = m.Get(target); }
        catch (TargetInvocationException) { current = null; }
        // In-place filling needs a present value of a reference type. A struct comes back from the
        // getter as a boxed copy, so changing it alone would not reach the target.
        bool fillsInPlace = current != null && !current.GetType().IsValueType && IsFillable(m.Type);
        // A get-only property holding a list passes, because its contents can change without a
        // setter; a get-only int or a get-only list that is null fails.
        if (!m.CanWrite && !fillsInPlace) throw Fail($"{type.Name}.{name} is read-only");
        // A struct record is also handed its current boxed copy, which keeps the fields the file
        // leaves out; the set below then writes the copy back.
        object? value = Read(json, m.Type, fillsInPlace || IsRecord(m.Type) ? current : null);
        if (!m.CanWrite) return; // filled in place
        // Writable members are set even after being filled in place, so a property's setter runs
        // with the same instance.
        try { m.Set(target, value); }
        catch (TargetInvocationException e) { throw Fail($"setting {type.Name}.{name} failed: {e.InnerException?.Message}", e.InnerException); }
        catch (ArgumentException e) { throw Fail($"setting {type.Name}.{name} failed: {e.Message}", e); }
    }

    // Values filled into the existing instance: events, lists, dictionaries and nested records
    // (so a record's own defaults survive fields the file leaves out).
    internal static bool IsFillable(Type t) => IsEventType(t, out _) || ListElement(t) != null || DictionaryTypes(t) != null || IsRecord(t);

    /// <summary>
    /// Defined by exclusion: whatever no other case claims is filled member by member. Registering
    /// a converter takes a type out of this group. A new built-in case in Read may need excluding
    /// here too, since SetMember, ReadFile and IsFillable rely on the answer.
    /// </summary>
    internal static bool IsRecord(Type t)
        => !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !t.IsArray && !typeof(EngineObject).IsAssignableFrom(t)
           && !IsAssetType(t) && !IsEventType(t, out _) && ListElement(t) == null && DictionaryTypes(t) == null
           && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object) && Nullable.GetUnderlyingType(t) == null
           && !IsBuiltInValue(t) && !IsRegistered(t);

    /// <summary>
    /// Value types that Read handles in one piece, not member by member. decimal has to be listed
    /// because Type.IsPrimitive is false for it.
    /// </summary>
    private static bool IsBuiltInValue(Type t)
        => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)
           || t == typeof(Rect) || t == typeof(decimal) || t == typeof(char) || t == typeof(Keyframe);

    /// <summary>
    /// Types that are accepted only as a resource reference, unless a converter is registered for
    /// them.
    /// </summary>
    internal static bool IsAssetType(Type t)
        => t == typeof(Texture) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(TextAsset);

    // ---- references ------------------------------------------------------------------------------------

    private static bool IsResourceRef(JsonElement json, out string? path)
    {
        path = null;
        if (json.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in json.EnumerateObject())
        {
            n++;
            if (p.Name == "resource" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
        }
        // "resource" must be the sole key: with a second key n is 2 and the result is false,
        // though path may still be set. Callers may use path only when this returns true.
        return n == 1 && path != null;
    }

    private object? LoadResource(string path, Type type)
    {
        object? found;
        // A TemplateException from the load passes through unchanged, so it keeps the file and
        // place it already names. It does not go to MissingResource, unlike a ResourceException or
        // a null result.
        try { found = Resources.Load(path, type); }
        catch (TemplateException) { throw; }
        catch (ResourceException e) { return Missing(Fail($"resource '{path}' cannot be read: {e.Message}", e)); }
        return found ?? Missing(Fail($"no resource '{path}' that loads as {Describe(type)}"));
    }

    private object? Missing(TemplateException problem)
    {
        // Without a handler the problem is thrown; with one, only its message is passed on and the
        // null returned here becomes the value.
        if (MissingResource == null) throw problem;
        MissingResource(problem.Message);
        return null;
    }

    private object? ReadEngineObject(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("a reference { \"ref\": \"Path\" } or { \"resource\": \"Folder/Name\" }", json);
        if (IsResourceRef(json, out string? path))
        {
            // A member declared as plain EngineObject does not say what to load, so SceneObject is
            // requested for it.
            var loaded = LoadResource(path!, type == typeof(EngineObject) ? typeof(SceneObject) : type);
            return loaded;
        }
        string? refPath = null, component = null;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == "ref" && p.Value.ValueKind == JsonValueKind.String) refPath = p.Value.GetString();
            else if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) component = p.Value.GetString();
            else throw Fail($"unexpected key '{p.Name}' in a reference (use \"ref\" and \"component\", or \"resource\")");
        }
        // Tests for null and not for empty, because an empty path is valid and means the root.
        if (refPath == null) throw Fail("a reference needs \"ref\": \"Path/From/Root\" (\"\" for the root)");
        return ResolveRef(refPath, component, type);
    }

    /// <summary>Resolves a path inside the template to the object, its transform or one of its components.</summary>
    internal EngineObject ResolveRef(string path, string? component, Type type)
    {
        var obj = FindObject(path);
        if (component != null)
        {
            // A named component is looked up by that name and then checked against the member's
            // type, so a wrong pairing fails here and not when the member is set.
            var c = ComponentTypes.FindOn(obj, component) ?? throw Fail($"'{ShowPath(path)}' has no component {component}");
            return type.IsInstanceOfType(c) ? c : throw Fail($"{component} on '{ShowPath(path)}' is not a {Describe(type)}");
        }
        // True for SceneObject and its base types, so a member declared as EngineObject receives
        // the object itself and not one of its components.
        if (type.IsAssignableFrom(typeof(SceneObject))) return obj;
        if (typeof(Transform).IsAssignableFrom(type))
            return type.IsInstanceOfType(obj.Transform) ? obj.Transform : throw Fail($"the transform of '{ShowPath(path)}' is not a {Describe(type)}");
        return obj.GetComponent(type) ?? throw Fail($"'{ShowPath(path)}' has no {Describe(type)} component");
    }

    internal SceneObject FindObject(string path)
    {
        if (Root == null) throw Fail("references to objects (\"ref\") only work inside object templates");
        // Answered here without asking Transform.Find. ReadCall relies on it too, since a call
        // without a "target" passes an empty path.
        if (path.Length == 0) return Root;
        return Root.Transform.Find(path)?.SceneObject ?? throw Fail($"no object at path '{path}' in this template");
    }

    private static string ShowPath(string path) => path.Length == 0 ? "(root)" : path;

    // ---- events ---------------------------------------------------------------------------------------

    internal static bool IsEventType(Type t, out Type? argument)
    {
        argument = null;
        // Walking up the base types lets a subclass of an event type count as an event. The
        // argument stays null for an event that derives from the plain PersistentEvent.
        for (var b = t; b != null; b = b.BaseType)
        {
            if (b == typeof(PersistentEvent)) return true;
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(PersistentEvent<>)) { argument = b.GetGenericArguments()[0]; return true; }
        }
        return false;
    }

    /// <summary>
    /// The type argument of PersistentEvent&lt;T&gt; is not known here, so its list is fetched by
    /// reflection. This needs the generic class to keep a property with the same name and list type
    /// as PersistentEvent.Calls.
    /// </summary>
    internal static List<PersistentCall> CallsOf(object evt) => evt switch
    {
        PersistentEvent e => e.Calls,
        _ => (List<PersistentCall>)evt.GetType().GetProperty(nameof(PersistentEvent.Calls))!.GetValue(evt)!,
    };

    private object ReadEvent(JsonElement json, Type type, object? existing)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Expected("an array of calls [{ \"target\": path, \"component\": type, \"method\": name, \"argument\": value }]", json);
        // Read has already established that this is an event type; the call is repeated only for
        // its argument type.
        IsEventType(type, out var dynamicArg);
        var evt = existing ?? Create(type);
        var calls = CallsOf(evt);
        // Calls in the file replace those already wired, so an empty array removes them all.
        calls.Clear();
        int i = 0;
        foreach (var c in json.EnumerateArray())
        {
            PushIndex(i++);
            calls.Add(ReadCall(c, dynamicArg));
            PopField();
        }
        return evt;
    }

    private PersistentCall ReadCall(JsonElement json, Type? dynamicArg)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("a call { \"target\", \"component\", \"method\", \"argument\" }", json);
        string target = "", component = "", method = "";
        // Null means the key is absent. A written "argument": null still gives an element, so it
        // counts as an argument that is given.
        JsonElement? argument = null;
        // All keys are collected before any is resolved, because they may come in any order and
        // the argument's type depends on the method.
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": target = Text(p); break;
                case "component": component = Text(p); break;
                case "method": method = Text(p); break;
                case "argument": argument = p.Value; break;
                default: throw Fail($"unknown key '{p.Name}' in an event call (target, component, method, argument)");
            }
        }
        if (method.Length == 0) throw Fail("an event call needs a \"method\"");
        PushField("target");
        var obj = FindObject(target);
        PopField();
        // Without a "component" the method is looked up on the scene object itself.
        object receiver = obj;
        if (component.Length > 0)
        {
            PushField("component");
            receiver = ComponentTypes.FindOn(obj, component) ?? throw Fail($"'{ShowPath(target)}' has no component {component}");
            PopField();
        }
        PushField("method");
        var rt = receiver.GetType();
        var methods = new List<MethodInfo>();
        // Non-public methods can be wired as well. Overloads share a name, so all of them are
        // gathered and the choice is made below by parameter count and argument.
        foreach (var m in rt.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == method && !m.IsGenericMethodDefinition) methods.Add(m);
        if (methods.Count == 0) throw Fail($"{rt.Name} has no method '{method}'");
        object? arg = null;
        if (argument is { } a)
        {
            TemplateException? last = null;
            bool found = false;
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                // Only overloads with exactly one parameter can take the written argument.
                if (ps.Length != 1) continue;
                PopField(); PushField("argument");
                // The first overload whose parameter type can read the value wins. For a value of
                // 3 with overloads taking a string and an int, the string attempt fails and is
                // remembered, and the int one succeeds.
                try { arg = Read(a, ps[0].ParameterType, null); found = true; break; }
                catch (TemplateException e) { last = e; }
                finally { PopField(); PushField("method"); }
            }
            // If overloads were tried, the last reading error is thrown, as it says what was wrong
            // with the value. With no one-parameter overload there is none, and the general
            // message is used.
            if (!found) throw last ?? Fail($"{rt.Name}.{method} takes no argument, but the call gives one");
        }
        else
        {
            bool ok = false;
            foreach (var m in methods)
            {
                int n = m.GetParameters().Length;
                // A method with one parameter is acceptable without a written argument only when
                // the event type has an argument of its own.
                if (n == 0 || (n == 1 && dynamicArg != null)) { ok = true; break; }
            }
            if (!ok) throw Fail($"{rt.Name}.{method} needs an argument (give \"argument\")");
        }
        PopField();
        // The call stores the object and the names, not the component or the method found; the
        // lookups above serve to report a wrong name while the file is read.
        return new PersistentCall { Target = obj, Component = component, Method = method, Argument = arg };
    }

    /// <summary>
    /// The key is not pushed as a field, so the message itself names it.
    /// </summary>
    private string Text(JsonProperty p)
        => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail($"'{p.Name}' must be a string");

    // ---- messages -------------------------------------------------------------------------------------

    private TemplateException Expected(string what, JsonElement got)
    {
        string raw = got.GetRawText();
        // Keeps a large value from flooding the message: 57 characters plus three dots make 60.
        if (raw.Length > 60) raw = raw[..57] + "...";
        return Fail($"expected {what}, got {raw}");
    }

    internal static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var args = new List<string>();
        foreach (var a in t.GetGenericArguments()) args.Add(Describe(a));
        // Reflection names a generic type like Dictionary`2, so the name is cut at the backtick
        // and the arguments are described recursively, giving for example Dictionary<String,
        // List<Int32>>.
        return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", args)}>";
    }
}
