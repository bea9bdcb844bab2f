/*
 * Turns a record type into a delegate compiled from an expression tree, then uses that delegate
 * each time a value of the type is written to a Utf8JsonWriter. Write finds a per-type adapter
 * that casts the object and calls the plan from PlanOf, which on first use has Build and
 * ValueWriter walk the type's members. Nested records are reached through their own plans, and
 * list and array items through ItemWriter. Both dictionaries are guarded by the one lock on plans.
 * The caller owns the writer and must flush it.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kolvex;

/// <summary>
/// Writes a record as <see cref="RecordJson"/> does, byte for byte, but through a writer compiled once per type:
/// no reflection and no boxing per save, so writing the profile every second costs little and allocates nothing.
/// The members, their names and order come from <see cref="RecordJson.Options"/> itself; a member of a kind this
/// writer does not know (or a type with custom handling) is handed to the serializer as it is.
/// </summary>
public static class RecordWriter
{
    /// <summary>
    /// Holds an Action&lt;Utf8JsonWriter, T&gt; for each T, typed as Delegate because T differs per
    /// entry. The object is also the lock for roots.
    /// </summary>
    private static readonly Dictionary<Type, Delegate> plans = new();
    private static readonly MethodInfo writeRoot = typeof(RecordWriter).GetMethod(nameof(WriteRoot), BindingFlags.NonPublic | BindingFlags.Static)!;
    /// <summary>
    /// Adapters that take object, so a caller who knows the type only at run time pays for
    /// MakeGenericMethod once per type.
    /// </summary>
    private static readonly Dictionary<Type, Action<Utf8JsonWriter, object>> roots = new();

    /// <summary>Writes <paramref name="value"/> as a value of <paramref name="type"/> (a record, or null).</summary>
    public static void Write(Utf8JsonWriter writer, object? value, Type type)
    {
        // Null is answered before any lookup, so it builds no plan and the adapters receive only
        // real values.
        if (value == null) { writer.WriteNullValue(); return; }
        Action<Utf8JsonWriter, object>? root;
        lock (plans)
        {
            if (!roots.TryGetValue(type, out root))
            {
                root = writeRoot.MakeGenericMethod(type).CreateDelegate<Action<Utf8JsonWriter, object>>();
                roots[type] = root;
            }
        }
        // Called outside the lock, so one thread's writing does not hold up another's; PlanOf
        // takes the lock again just for its lookup or build.
        root(writer, value);
    }

    /// <summary>
    /// The cast needs value to be a T or derived from it. Members come from T, so those added by a
    /// derived class are not written.
    /// </summary>
    private static void WriteRoot<T>(Utf8JsonWriter writer, object value) => PlanOf<T>()(writer, (T)value);

    private static Action<Utf8JsonWriter, T> PlanOf<T>()
    {
        lock (plans)
        {
            if (plans.TryGetValue(typeof(T), out var d)) return (Action<Utf8JsonWriter, T>)d;
            // Entered before it is built, so a record that holds its own kind finds it.
            var holder = new Holder<T>();
            plans[typeof(T)] = holder.Invoke;
            // Build may come back into PlanOf on this thread, which the reentrant lock allows. For
            // a record Node with a field of type Node, the inner call gets holder.Invoke, which
            // reads Write only when a save runs, by which time it is set.
            holder.Write = Build<T>();
            return holder.Write;
        }
    }

    private sealed class Holder<T>
    {
        public Action<Utf8JsonWriter, T> Write = null!;
        public void Invoke(Utf8JsonWriter w, T v) => Write(w, v);
    }

    private static Action<Utf8JsonWriter, T> Build<T>()
    {
        var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var v = Expression.Parameter(typeof(T), "v");
        // With topLevel true the members are laid out here. Otherwise the body would merely call
        // the plan being built, and that plan would call itself without end.
        var body = ValueWriter(typeof(T), w, v, topLevel: true);
        return Expression.Lambda<Action<Utf8JsonWriter, T>>(body, w, v).Compile();
    }

    // The expression that writes value v of the declared type t.
    private static Expression ValueWriter(Type t, ParameterExpression w, Expression v, bool topLevel = false)
    {
        // Here v is an expression, not a value: it is evaluated again wherever it appears, so a
        // nullable field is read once for HasValue and once for Value.
        var u = Nullable.GetUnderlyingType(t);
        if (u != null)
            return Expression.Condition(Expression.Property(v, "HasValue"),
                ValueWriter(u, w, Expression.Property(v, "Value")), Call(w, nameof(Utf8JsonWriter.WriteNullValue)), typeof(void));
        if (t == typeof(bool)) return Call(w, nameof(Utf8JsonWriter.WriteBooleanValue), v);
        if (t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(ulong)) return Call(w, nameof(Utf8JsonWriter.WriteNumberValue), v);
        // WriteNumberValue has no overload for 8-bit and 16-bit integers, and an expression call
        // does not widen its arguments by itself.
        if (t == typeof(short) || t == typeof(sbyte)) return Call(w, nameof(Utf8JsonWriter.WriteNumberValue), Expression.Convert(v, typeof(int)));
        if (t == typeof(ushort) || t == typeof(byte)) return Call(w, nameof(Utf8JsonWriter.WriteNumberValue), Expression.Convert(v, typeof(uint)));
        if (t == typeof(float)) return Expression.Call(typeof(RecordWriter).GetMethod(nameof(WriteSingle), BindingFlags.NonPublic | BindingFlags.Static)!, w, v);
        if (t == typeof(double)) return Expression.Call(typeof(RecordWriter).GetMethod(nameof(WriteDouble), BindingFlags.NonPublic | BindingFlags.Static)!, w, v);
        if (t == typeof(string)) return Expression.Call(typeof(RecordWriter).GetMethod(nameof(WriteString), BindingFlags.NonPublic | BindingFlags.Static)!, w, v);
        if (t.IsEnum && RecordJson.Options.GetTypeInfo(t).Converter.GetType().Name.StartsWith("EnumConverter", StringComparison.Ordinal))
        {
            var under = Enum.GetUnderlyingType(t);
            // Widening keeps the sign: an int-based enum value of -1 goes through long and is
            // written as -1, where ulong would give 18446744073709551615.
            var wide = under == typeof(ulong) || under == typeof(uint) || under == typeof(ushort) || under == typeof(byte) ? typeof(ulong) : typeof(long);
            return Call(w, nameof(Utf8JsonWriter.WriteNumberValue), Expression.Convert(Expression.Convert(v, under), wide));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsPlainList(t))
            return Expression.Call(typeof(RecordWriter).GetMethod(nameof(WriteList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments()[0]), w, v);
        if (t.IsArray && t.GetArrayRank() == 1 && IsPlainList(t))
            return Expression.Call(typeof(RecordWriter).GetMethod(nameof(WriteArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetElementType()!), w, v);
        var info = PlainRecord(t);
        if (info == null) return Fallback(t, w, v);
        if (!topLevel)
        {
            // A nested record goes through its own plan (built once, shared).
            var plan = typeof(RecordWriter).GetMethod(nameof(PlanOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t).Invoke(null, null)!;
            return Expression.Invoke(Expression.Constant(plan), w, v);
        }
        var steps = new List<Expression>();
        // Follows the Order set by RecordJson: fields carry small indexes from 0, included
        // properties numbers near int.MaxValue, so properties come last. Equal orders keep their
        // list position.
        var members = info.Properties.Select((p, i) => (p, i)).OrderBy(x => x.p.Order).ThenBy(x => x.i).Select(x => x.p);
        steps.Add(Call(w, nameof(Utf8JsonWriter.WriteStartObject)));
        foreach (var p in members)
        {
            var member = (MemberInfo)p.AttributeProvider!;
            if (member is FieldInfo { IsInitOnly: true } && RecordJson.Options.IgnoreReadOnlyFields) continue;
            // Escaped once while the plan is built, with the encoder of the options, so a save
            // only copies the finished name.
            var name = JsonEncodedText.Encode(p.Name, RecordJson.Options.Encoder);
            steps.Add(Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), [typeof(JsonEncodedText)])!, Expression.Constant(name)));
            var read = member is FieldInfo f ? Expression.Field(v, f) : Expression.Property(v, (PropertyInfo)member);
            steps.Add(ValueWriter(p.PropertyType, w, read));
        }
        steps.Add(Call(w, nameof(Utf8JsonWriter.WriteEndObject)));
        Expression block = Expression.Block(typeof(void), steps);
        // The null test comes before any member is read; nested fields and list items can be null
        // even though Write has already dealt with a null root.
        if (!t.IsValueType)
            block = Expression.IfThenElse(Expression.ReferenceEqual(v, Expression.Constant(null, t)), Call(w, nameof(Utf8JsonWriter.WriteNullValue)), block);
        return block;
    }

    // An object type whose members are all read straight from fields or properties, with nothing custom on them.
    private static JsonTypeInfo? PlainRecord(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t == typeof(object)) return null;
        var info = RecordJson.Options.GetTypeInfo(t);
        if (info.Kind != JsonTypeInfoKind.Object || info.PolymorphismOptions != null || info.OnSerializing != null || info.OnSerialized != null) return null;
        if (!info.Converter.GetType().Name.StartsWith("ObjectDefaultConverter", StringComparison.Ordinal)) return null;
        // One unsuitable member sends the whole record to the serializer. A member that is merely
        // of an unknown type, such as a dictionary, does not: ValueWriter hands over that value
        // alone.
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not (FieldInfo or PropertyInfo { CanRead: true })) return null;
            if (p.CustomConverter != null || p.ShouldSerialize != null || p.IsExtensionData || p.Get == null) return null;
            if (p.AttributeProvider is PropertyInfo pi && pi.GetMethod is { IsPublic: false }) return null;
        }
        return info;
    }

    private static bool IsPlainList(Type t)
    {
        // A byte[] fails this test because the serializer treats it as a single Base64 value, not
        // as a sequence; it ends in Fallback and keeps that form.
        var info = RecordJson.Options.GetTypeInfo(t);
        return info.Kind == JsonTypeInfoKind.Enumerable && info.Converter.GetType().Namespace == "System.Text.Json.Serialization.Converters";
    }

    private static Expression Fallback(Type t, ParameterExpression w, Expression v)
    {
        var m = typeof(RecordWriter).GetMethod(nameof(WriteBySerializer), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
        return Expression.Call(m, w, v);
    }

    /// <summary>
    /// Picks the overload by the static types of the arguments, so an int expression finds
    /// WriteNumberValue(int). A missing overload fails while the plan is built, not during a later
    /// save.
    /// </summary>
    private static Expression Call(ParameterExpression w, string name, params Expression[] args)
        => Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(name, args.Select(a => a.Type).ToArray())!, args);

    private static void WriteBySerializer<T>(Utf8JsonWriter w, T value) => JsonSerializer.Serialize(w, value, RecordJson.Options);

    private static void WriteString(Utf8JsonWriter w, string? s)
    {
        if (s == null) w.WriteNullValue();
        else w.WriteStringValue(s);
    }

    // Numbers that are not finite are written as the serializer writes them with named literals allowed.
    private static readonly JsonEncodedText NaN = JsonEncodedText.Encode("NaN");
    private static readonly JsonEncodedText PositiveInfinity = JsonEncodedText.Encode("Infinity");
    private static readonly JsonEncodedText NegativeInfinity = JsonEncodedText.Encode("-Infinity");

    /// <summary>
    /// Stays in float, since 0.1f widened to double would be written as 0.10000000149011612. The
    /// writer throws on non-finite numbers, hence the strings. NaN is tested first because NaN &gt;
    /// 0 is false and would otherwise come out as "-Infinity".
    /// </summary>
    private static void WriteSingle(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? NaN : f > 0 ? PositiveInfinity : NegativeInfinity);
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? NaN : d > 0 ? PositiveInfinity : NegativeInfinity);
    }

    private static void WriteList<T>(Utf8JsonWriter w, List<T>? list)
    {
        if (list == null) { w.WriteNullValue(); return; }
        // The first read for a given T builds the item writer, before the opening bracket is
        // written. An empty list gives [], a null one null.
        var item = ItemWriter<T>.Write;
        w.WriteStartArray();
        for (int i = 0; i < list.Count; i++) item(w, list[i]);
        w.WriteEndArray();
    }

    private static void WriteArray<T>(Utf8JsonWriter w, T[]? array)
    {
        if (array == null) { w.WriteNullValue(); return; }
        var item = ItemWriter<T>.Write;
        w.WriteStartArray();
        for (int i = 0; i < array.Length; i++) item(w, array[i]);
        w.WriteEndArray();
    }

    // How one item of a list is written: a plain value inline, a record through its plan.
    private static class ItemWriter<T>
    {
        /// <summary>
        /// The runtime keeps one such field per T and initialises it once, so no lock or dictionary
        /// lookup is needed per item.
        /// </summary>
        public static readonly Action<Utf8JsonWriter, T> Write = BuildItem();

        private static Action<Utf8JsonWriter, T> BuildItem()
        {
            var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
            var v = Expression.Parameter(typeof(T), "v");
            // topLevel stays false, so a record item calls its shared plan instead of having its
            // members compiled a second time.
            return Expression.Lambda<Action<Utf8JsonWriter, T>>(ValueWriter(typeof(T), w, v), w, v).Compile();
        }
    }
}
