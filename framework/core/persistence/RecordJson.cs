using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kolvex;

/// <summary>
/// JSON for plain saved records: public instance fields by their declared name, base class first and
/// in declaration order, compact. Properties are computed values and are left out unless marked
/// <see cref="JsonIncludeAttribute"/>; a member absent from the text keeps its newly constructed value.
/// </summary>
public static class RecordJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions(strict: false);

    /// <summary>As <see cref="Options"/>, but a member the record type does not have is an error.</summary>
    public static JsonSerializerOptions StrictOptions { get; } = CreateOptions(strict: true);

    /// <summary>Reads like <see cref="FromJson(string, Type)"/>; throws <see cref="JsonException"/> on a member the type does not have.</summary>
    public static object? FromJsonStrict(string json, Type type) => JsonSerializer.Deserialize(json, type, StrictOptions);

    public static string ToJson(object? value, Type type) => JsonSerializer.Serialize(value, type, Options);
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);
    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    private static JsonSerializerOptions CreateOptions(bool strict)
    {
        var options = new JsonSerializerOptions
        {
            UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
            IncludeFields = true,
            IgnoreReadOnlyFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Names typed in Persian or Arabic stay readable UTF-8 rather than \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = FieldOrder(info.Type);
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            bool keep = member switch
            {
                FieldInfo f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(JsonIgnoreAttribute), true),
                PropertyInfo prop => prop.IsDefined(typeof(JsonIncludeAttribute), true),
                _ => false,
            };
            if (!keep) { info.Properties.RemoveAt(i); continue; }
            if (member is FieldInfo field && order.TryGetValue(field, out int index)) p.Order = index;
            else p.Order = int.MaxValue - info.Properties.Count + i;
        }
    }

    private static Dictionary<FieldInfo, int> FieldOrder(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var result = new Dictionary<FieldInfo, int>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields) result[f] = result.Count;
        }
        return result;
    }
}
