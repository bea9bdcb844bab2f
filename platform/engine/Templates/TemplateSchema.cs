/*
 * Generates JSON Schema documents by reflecting over component and configuration classes.
 * ForTemplates and ForConfig each create a fresh generator, whose shared table of named
 * definitions grows while schemas are built and is copied into the result at the very end.
 * ValueSchema chooses the form for a type and MemberSchemas applies it to each member of a class;
 * the two call each other through RecordDef, with Def cutting the recursion by handing out
 * references. Schema nodes can have only one parent, so nodes used twice are cloned or made anew.
 * Descriptions come from the XML documentation files, read once per assembly.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Kolvex.Engine;

/// <summary>
/// Writes JSON Schemas of what templates and configuration files may hold, from the classes themselves and by
/// the template reader's own rules (which members it fills, how each kind of value is written), so an editor
/// completes field names, shows their comments and marks a misspelled field or a wrong value as it is typed.
/// Doc comments come from the XML documentation beside each assembly when it is there.
/// </summary>
public sealed class TemplateSchema
{
    private const string Draft = "https://json-schema.org/draft/2020-12/schema";
    /// <summary>
    /// Marks a reference to a C# type inside a hand-written form, as in "type:Some.Name"; Resolve
    /// replaces it with that type's schema.
    /// </summary>
    private const string TypeRefPrefix = "type:";

    /// <summary>
    /// Sorted by ordinal key, so the output does not depend on the order in which the types are
    /// met.
    /// </summary>
    private readonly SortedDictionary<string, JsonNode> defs = new(StringComparer.Ordinal);
    /// <summary>
    /// Types whose definition is being made right now; see Def.
    /// </summary>
    private readonly HashSet<Type> building = new();
    /// <summary>
    /// Summary texts by documentation id for each assembly. A null entry records that the assembly
    /// has no documentation file, so the disk is not asked again.
    /// </summary>
    private readonly Dictionary<Assembly, Dictionary<string, string>?> docs = new();

    // References by path exist only inside a template; a configuration names other objects by resource only.
    private readonly bool inTemplate;

    private TemplateSchema(bool inTemplate) => this.inTemplate = inTemplate;

    /// <summary>
    /// The schema of an object template whose components are the given classes (abstract ones can still be named
    /// by overrides and references, which match base classes too).
    /// </summary>
    public static JsonObject ForTemplates(IEnumerable<Type> componentTypes, string title)
    {
        // Open generic classes cannot be instantiated from a name and are left out. The ordinal
        // sort fixes the order of the enums and branches, which keeps the generated text stable
        // between runs.
        var all = componentTypes.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition)
            .Distinct().OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        var g = new TemplateSchema(inTemplate: true);
        var names = Names(all);

        var componentBranches = new JsonArray();
        var overrideBranches = new JsonArray();
        // Names allowed in a component's "type": concrete classes only, since the loader has to
        // create an instance.
        var creatable = new JsonArray();
        // Names allowed in an override's "component": abstract classes too, because the loader
        // looks for an existing component by its own or a base class's name.
        var nameable = new JsonArray();
        foreach (var t in all)
        {
            // The prefix keeps this entry apart from the definition Def may make under the plain
            // type name.
            string key = "component." + DefName(t);
            g.defs[key] = g.ComponentDef(t, inOverride: false);
            // In "components" the key "type" names the class, so a member of that name is set only by an override.
            string fieldsKey = key;
            // Only a class with a member called "type" gets a second definition for overrides; for
            // the others the component definition serves both places.
            if (TemplateMember.Find(t, "type") != null) g.defs[fieldsKey = "fields." + DefName(t)] = g.ComponentDef(t, inOverride: true);
            var its = new JsonArray();
            foreach (var n in names[t]) { its.Add(n); nameable.Add(n); if (!t.IsAbstract) creatable.Add(n); }
            // Cloned because a node can be attached to one parent only and the names are needed
            // again for the override branch.
            if (!t.IsAbstract) componentBranches.Add(When("type", its.DeepClone(), new JsonObject { ["$ref"] = "#/$defs/" + key }));
            overrideBranches.Add(When("component", its.DeepClone(),
                new JsonObject { ["properties"] = new JsonObject { ["fields"] = new JsonObject { ["$ref"] = "#/$defs/" + fieldsKey } } }));
        }

        // The enum refuses unknown classes, and the branch of the named class then checks the
        // fields. "additionalProperties" is not set here: it sees only the "properties" beside it,
        // so it would refuse every key but "type". The class definitions set it themselves.
        g.defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "A component: its class in \"type\" and its fields by their C# names.",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = creatable } },
            ["allOf"] = componentBranches,
        };
        // The keys are fixed here, so unknown ones can be refused directly. "dependentRequired"
        // mirrors the loader, which fails on "fields" without "component".
        g.defs["override"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "Changes a copy of a nested template: the object at \"path\" below the copy (none for the copy itself), " +
                              "its \"active\" flag, and fields of one of its components.",
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["path"] = Described("string", "The object below the copy, e.g. \"Customers/Seated0/Body\"; none or \"\" for the copy itself."),
                ["component"] = new JsonObject { ["description"] = "The component whose fields change (its class or a base class).", ["enum"] = nameable },
                ["fields"] = Described("object", "The component's fields by their C# names."),
                ["active"] = Described("boolean", "Shows or hides the object."),
            },
            ["dependentRequired"] = new JsonObject { ["fields"] = new JsonArray("component") },
            ["allOf"] = overrideBranches,
        };
        // Adds the definitions that the references above and the root below point at, "rootNode"
        // among them.
        g.AddStructure();

        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = title,
            ["description"] = "An object template: an object tree with components, nested templates with overrides and designer-wired events (docs/ENGINE.md).",
            ["$ref"] = "#/$defs/rootNode",
        };
        // Taken last, after every call that can still add a definition.
        root["$defs"] = g.Defs();
        return root;
    }

    /// <summary>The schema of a configuration file read as <paramref name="type"/>.</summary>
    public static JsonObject ForConfig(Type type, string title)
    {
        var g = new TemplateSchema(inTemplate: false);
        // Built directly and not through Def, because its content becomes the root of the
        // document. If the type refers to itself, Def makes a separate named definition for the
        // inner uses.
        var record = g.RecordDef(type, fileRoot: true);
        var root = new JsonObject { ["$schema"] = Draft, ["title"] = title };
        // The values already belong to the record, so they are cloned before they are attached to
        // the root.
        foreach (var p in record) root[p.Key] = p.Value?.DeepClone();
        root["$defs"] = g.Defs();
        return root;
    }

    /// <summary>The schema as the files keep it: two-space indents, one line feed at the end.</summary>
    public static string ToText(JsonNode schema)
    {
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The indented writer uses the platform's line ending; the replacement makes the text the
        // same on each platform. Line breaks inside strings are escaped and so are not touched.
        return schema.ToJsonString(options).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// Moves the definitions under a new parent. A node cannot have two parents, so this can be
    /// called only once per generator.
    /// </summary>
    private JsonObject Defs()
    {
        var o = new JsonObject();
        foreach (var (k, v) in defs) o[k] = v;
        return o;
    }

    // ---- the object tree ---------------------------------------------------------------------------------

    private void AddStructure()
    {
        // An array of numbers whose length lies between the two bounds.
        JsonObject Vec(int min, int max, string what) => new()
        {
            ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = min, ["maxItems"] = max, ["description"] = what,
        };
        // The keys here and in "rect" repeat the loader's transformKeys and rectKeys and must
        // change together with them.
        defs["transform"] = new JsonObject
        {
            ["type"] = "object", ["additionalProperties"] = false,
            ["description"] = "Where the object stands inside its parent.",
            ["properties"] = new JsonObject
            {
                ["position"] = Vec(3, 3, "[x, y, z]"),
                ["rotation"] = Vec(3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]"),
                ["scale"] = Vec(3, 3, "[x, y, z]"),
            },
        };
        // "anchoredPosition" allows two or three numbers because the loader takes a missing third
        // as 0.
        defs["rect"] = new JsonObject
        {
            ["type"] = "object", ["additionalProperties"] = false,
            ["description"] = "The UI rectangle of the object (instead of a transform).",
            ["properties"] = new JsonObject
            {
                ["anchorMin"] = Vec(2, 2, "[x, y] in the parent, 0..1"),
                ["anchorMax"] = Vec(2, 2, "[x, y] in the parent, 0..1"),
                ["pivot"] = Vec(2, 2, "[x, y] in the rectangle, 0..1"),
                ["anchoredPosition"] = Vec(2, 3, "[x, y] or [x, y, z]"),
                ["sizeDelta"] = Vec(2, 2, "[width, height] beyond the anchors"),
                ["rotation"] = Vec(3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]"),
                ["scale"] = Vec(3, 3, "[x, y, z]"),
            },
        };
        // Makes the four variants of an object node. "additionalProperties" refuses whatever is
        // not listed, so "$schema", "template" and "overrides" are added just to the variants in
        // which the loader accepts them.
        JsonObject Members(bool nested, bool fileRoot)
        {
            var p = new JsonObject();
            if (fileRoot) p["$schema"] = Described("string", "This file's JSON Schema, for editors; the game does not read it.");
            if (nested) p["template"] = Described("string", "The template copied here, by its resource path, e.g. \"Shops/Parts/Table\".");
            p["name"] = Described("string", "The object's name; paths in references and overrides use it.");
            p["tag"] = Described("string", "The object's tag, e.g. \"Player\".");
            p["layer"] = Described("integer", "The object's layer.");
            p["active"] = Described("boolean", "Whether the object starts active (default true).");
            p["transform"] = new JsonObject { ["$ref"] = "#/$defs/transform" };
            p["rect"] = new JsonObject { ["$ref"] = "#/$defs/rect" };
            p["components"] = new JsonObject { ["type"] = "array", ["description"] = "The object's components.", ["items"] = new JsonObject { ["$ref"] = "#/$defs/component" } };
            p["children"] = new JsonObject { ["type"] = "array", ["description"] = "The objects under this one.", ["items"] = new JsonObject { ["$ref"] = "#/$defs/node" } };
            if (nested) p["overrides"] = new JsonObject { ["type"] = "array", ["description"] = "Changes to the copy's objects and fields.", ["items"] = new JsonObject { ["$ref"] = "#/$defs/override" } };
            // The "not" at the end fails only when "transform" and "rect" are both present; either
            // one alone, or neither, passes.
            return new JsonObject
            {
                ["type"] = "object",
                ["additionalProperties"] = false,
                ["properties"] = p,
                ["not"] = new JsonObject { ["required"] = new JsonArray("transform", "rect") },
            };
        }
        defs["object"] = Members(nested: false, fileRoot: false);
        defs["nested"] = Members(nested: true, fileRoot: false);
        defs["rootObject"] = Members(nested: false, fileRoot: true);
        defs["rootNested"] = Members(nested: true, fileRoot: true);
        // Children refer to "node" and only the document itself to "rootNode", so "$schema" is
        // accepted at the top of a file and nowhere below.
        defs["node"] = Either("nested", "object");
        defs["rootNode"] = Either("rootNested", "rootObject");
        // One entry of an event's array; ValueSchema points event members here. Only "method" is
        // required, since a missing target means the root and a missing component the object
        // itself.
        defs["call"] = new JsonObject
        {
            ["type"] = "object", ["additionalProperties"] = false, ["required"] = new JsonArray("method"),
            ["description"] = "A designer-wired call: a method of an object of this template, or of one of its components.",
            ["properties"] = new JsonObject
            {
                ["target"] = Described("string", "The object's path from the template's root; \"\" or none for the root."),
                ["component"] = Described("string", "The component's class (or a base class); none for the object itself."),
                ["method"] = Described("string", "The method to call."),
                ["argument"] = new JsonObject { ["description"] = "A constant argument for a method of one parameter." },
            },
        };
        // Used by "objectRef", the form for members that hold an engine object inside a template.
        defs["reference"] = new JsonObject
        {
            ["type"] = "object", ["additionalProperties"] = false, ["required"] = new JsonArray("ref"),
            ["properties"] = new JsonObject
            {
                ["ref"] = Described("string", "The object's path from the template's root; \"\" for the root."),
                ["component"] = Described("string", "The component's class on that object, where the field's type does not already name it."),
            },
        };
    }

    /// <summary>
    /// Chooses by the presence of "template", as the loader does. "required" passes for values that
    /// are not objects, so the "type" beside it keeps a number or a string out of the "then"
    /// branch.
    /// </summary>
    private static JsonObject Either(string nested, string plain) => new()
    {
        ["if"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("template") },
        ["then"] = new JsonObject { ["$ref"] = "#/$defs/" + nested },
        ["else"] = new JsonObject { ["$ref"] = "#/$defs/" + plain },
    };

    /// <summary>
    /// Applies a schema when the key holds one of the names. "required" is needed because
    /// "properties" also passes when the key is missing: an override without "component" would
    /// otherwise match every branch and have to satisfy all of them.
    /// </summary>
    private static JsonObject When(string key, JsonNode names, JsonObject then) => new()
    {
        ["if"] = new JsonObject { ["required"] = new JsonArray(key), ["properties"] = new JsonObject { [key] = new JsonObject { ["enum"] = names } } },
        ["then"] = then,
    };

    /// <summary>The names a template may give each class: the short name unless another class shares it, and the full name.</summary>
    private static Dictionary<Type, List<string>> Names(List<Type> types)
    {
        var shortCount = new Dictionary<string, int>(StringComparer.Ordinal);
        // Two classes called Door in different namespaces give a count of 2, so neither may use
        // the short name; ComponentTypes.Resolve refuses an ambiguous name in the same way.
        foreach (var t in types) shortCount[t.Name] = shortCount.GetValueOrDefault(t.Name) + 1;
        var map = new Dictionary<Type, List<string>>();
        foreach (var t in types)
        {
            var list = new List<string>();
            if (shortCount[t.Name] == 1) list.Add(t.Name);
            // Nested classes are offered with a dot, "Game.Menu.Item" for Game.Menu+Item, a
            // spelling ComponentTypes also registers.
            string full = t.FullName!.Replace('+', '.');
            // A class outside any namespace has the same short and full name, which is then listed
            // once.
            if (!list.Contains(full)) list.Add(full);
            map[t] = list;
        }
        return map;
    }

    /// <summary>
    /// Describes the fields of one component class. In a component, "type" is the class name and
    /// hides a member so called; in an override that member is listed like the others.
    /// </summary>
    private JsonObject ComponentDef(Type t, bool inOverride)
    {
        var props = new JsonObject();
        if (!inOverride) props["type"] = Described("string", "The component's class.");
        foreach (var (name, schema) in MemberSchemas(t))
            if (inOverride || name != "type") props[name] = schema;
        var def = new JsonObject { ["type"] = "object" };
        if (Doc(t) is { } d) def["description"] = d;
        def["properties"] = props;
        // This is what marks a misspelled field in the editor.
        def["additionalProperties"] = false;
        return def;
    }

    // ---- members and values ---------------------------------------------------------------------------------

    /// <summary>The members a file can set, as the reader fills them: writable ones, and read-only ones it fills in place.</summary>
    private IEnumerable<(string name, JsonNode schema)> MemberSchemas(Type t)
    {
        // The member table is a dictionary without a promised order, so the names are sorted to
        // keep the output stable.
        foreach (var (name, m) in TemplateMember.Of(t).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // A read-only member is offered only if its type can be filled in place and it is a
            // readonly field or a get-only auto-property. IsComputed tells the latter by its
            // backing field.
            if (!m.CanWrite && (!TemplateValueReader.IsFillable(m.Type) || IsComputed(m.Info))) continue;
            var schema = ValueSchema(m.Type);
            // Null means a file cannot express the type, so the member is left out and the editor
            // marks it as unknown.
            if (schema == null) continue;
            string kind = Kind(m.Type);
            string? doc = Doc(m.Info);
            // ValueSchema returns a new object on each call, often just a "$ref", so the
            // description written here does not change the shared definition.
            var o = (JsonObject)schema;
            string said = doc == null ? kind : $"{doc} ({kind})";
            // The schema's own description, if any, is the written shape and is kept at the end. A
            // Vector3 documented as "Start point." reads "Start point. (Vector3): [x, y, z]";
            // without a comment it reads "Vector3: [x, y, z]".
            o["description"] = o["description"] is JsonValue shape ? $"{said}: {shape.GetValue<string>()}" : said;
            yield return (name, o);
        }
    }

    // A get-only property that makes its value each time would be filled and dropped: not worth offering.
    private static bool IsComputed(MemberInfo member)
        => member is PropertyInfo p && p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) == null;

    /// <summary>The member's type as its C# declaration reads.</summary>
    private static string Kind(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } under) return Kind(under) + "?";
        if (t.IsArray) return Kind(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            // The reflected name of a generic type ends in a backtick and the number of arguments:
            // List`1 is cut to "List" and becomes "List<int>" with its argument.
            string name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Kind))}>";
        }
        // The enum arm must come first, because the type code of an enum is that of its underlying
        // type and an enum would otherwise read "int".
        return Type.GetTypeCode(t) switch
        {
            _ when t.IsEnum => t.Name,
            TypeCode.Boolean => "bool", TypeCode.Char => "char", TypeCode.String => "string",
            TypeCode.SByte => "sbyte", TypeCode.Byte => "byte", TypeCode.Int16 => "short", TypeCode.UInt16 => "ushort",
            TypeCode.Int32 => "int", TypeCode.UInt32 => "uint", TypeCode.Int64 => "long", TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float", TypeCode.Double => "double", TypeCode.Decimal => "decimal",
            _ => t.Name,
        };
    }

    /// <summary>How a value of <paramref name="type"/> is written; null for what a file cannot set.</summary>
    private JsonNode? ValueSchema(Type type)
    {
        // The order of the tests in this method matters: a type with its own written form comes
        // before all else, enums come before numbers, and records come last as the fallback. A
        // null shape stands for a form that is not described, and the empty schema made for it
        // accepts any value.
        if (TemplateValueReader.TryGetShape(type, out string? shape))
        {
            var written = shape == null ? new JsonObject() : Resolve(JsonNode.Parse(shape)!);
            // The form is stored once under the type's name; a value may also be given as a
            // resource.
            return new JsonObject { ["anyOf"] = new JsonArray(Def(type, () => written), Ref("resourceRef")) };
        }
        var under = Nullable.GetUnderlyingType(type);
        // A nullable type takes the form of its underlying type or null, and has no schema when
        // the underlying type has none.
        if (under != null) return ValueSchema(under) is { } inner ? new JsonObject { ["anyOf"] = new JsonArray(inner, new JsonObject { ["type"] = "null" }) } : null;

        if (type == typeof(string)) return new JsonObject { ["type"] = "string" };
        if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (type == typeof(char)) return new JsonObject { ["type"] = "string", ["minLength"] = 1, ["maxLength"] = 1 };
        // Must stand before NumberSchema, which would see the enum's underlying number type and
        // lose the names.
        if (type.IsEnum) return Def(type, () => EnumSchema(type));
        if (NumberSchema(type) is { } number) return number;
        if (type == typeof(Vector2)) return Numbers(2, 2, "[x, y]");
        if (type == typeof(Vector3)) return Numbers(3, 3, "[x, y, z]");
        if (type == typeof(Vector4)) return Numbers(4, 4, "[x, y, z, w]");
        // Three numbers are Euler angles, four are a quaternion; the length alone tells them
        // apart.
        if (type == typeof(Quaternion)) return Numbers(3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        if (type == typeof(Color)) return Def(type, ColorSchema);
        if (type == typeof(Rect)) return Numbers(4, 4, "[x, y, width, height]");
        // Time and value are required, the two tangents may be left out.
        if (type == typeof(Keyframe)) return Numbers(2, 4, "[time, value, inTangent, outTangent]");

        if (TemplateValueReader.IsEventType(type, out _))
            return new JsonObject { ["type"] = "array", ["description"] = "Designer-wired calls.", ["items"] = new JsonObject { ["$ref"] = "#/$defs/call" } };
        // Inside a template the value may be a path or a resource; a configuration has no object
        // tree, so only the resource form is offered there.
        if (typeof(EngineObject).IsAssignableFrom(type))
            return Ref(inTemplate ? "objectRef" : "resourceRef");
        if (TemplateValueReader.IsAssetType(type)) return Ref("resourceRef");

        if (type.IsArray) return ArrayOf(type.GetElementType()!);
        if (TemplateValueReader.ListElement(type) is { } elem) return ArrayOf(elem);
        if (TemplateValueReader.DictionaryTypes(type) is { } kv) return DictionaryOf(kv.key, kv.value);

        // No JSON value can say which class to create for these types, or the type is no data at
        // all, so they get no schema.
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type.IsAbstract || type.IsPointer) return null;
        if (!TemplateValueReader.IsRecord(type)) return null;
        // Goes through Def so that a record which contains itself ends in a reference and not in
        // endless recursion.
        return Def(type, () => RecordDef(type, fileRoot: false));
    }

    /// <summary>
    /// Null when the element type has no schema, so a list of something a file cannot express is
    /// left out as a whole.
    /// </summary>
    private JsonObject? ArrayOf(Type elem)
        => ValueSchema(elem) is { } item ? new JsonObject { ["type"] = "array", ["items"] = item } : null;

    /// <summary>
    /// JSON keys are strings. Enum keys must be one of the names, int keys must look like "12" or
    /// "-3", string keys are free, and a dictionary with any other key type gets no schema.
    /// </summary>
    private JsonObject? DictionaryOf(Type key, Type value)
    {
        if (ValueSchema(value) is not { } v) return null;
        var o = new JsonObject { ["type"] = "object", ["additionalProperties"] = v };
        if (key.IsEnum) o["propertyNames"] = new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(key).Select(n => (JsonNode)n).ToArray()) };
        else if (key == typeof(int)) o["propertyNames"] = new JsonObject { ["pattern"] = "^-?[0-9]+$" };
        else if (key != typeof(string)) return null;
        return o;
    }

    /// <summary>
    /// Unlike ComponentDef this gives "type" no special meaning. Only the root of a file gets the
    /// "$schema" key, so nested records refuse it.
    /// </summary>
    private JsonObject RecordDef(Type type, bool fileRoot)
    {
        var props = new JsonObject();
        if (fileRoot) props[TemplateValueReader.SchemaKey] = Described("string", "This file's JSON Schema, for editors; the game does not read it.");
        foreach (var (name, schema) in MemberSchemas(type)) props[name] = schema;
        var def = new JsonObject { ["type"] = "object" };
        if (Doc(type) is { } d) def["description"] = d;
        def["properties"] = props;
        def["additionalProperties"] = false;
        return def;
    }

    /// <summary>A reference to the named definition of <paramref name="type"/>, made the first time it is asked for.</summary>
    private JsonObject Def(Type type, Func<JsonNode> make)
    {
        string key = DefName(type);
        // Later requests for the same type skip the block and get only the reference.
        if (!defs.ContainsKey(key) && building.Add(type))
        {
            // For a record with a list of itself, make() reaches Def again for the same type; the
            // placeholder is found and a reference is returned. The next line then puts the
            // finished definition in its place.
            defs[key] = new JsonObject(); // holds the place while a record refers to itself
            defs[key] = make();
            building.Remove(type);
        }
        return new JsonObject { ["$ref"] = "#/$defs/" + key };
    }

    /// <summary>
    /// The key becomes part of a "$ref" path, so nested classes are written with a dot and the
    /// backtick of generic types as an underscore.
    /// </summary>
    private static string DefName(Type t) => (t.FullName ?? t.Name).Replace('+', '.').Replace('`', '_');

    /// <summary>Replaces each "$ref": "type:Name" of a written form by the schema of that type.</summary>
    private JsonNode Resolve(JsonNode node)
    {
        if (node is JsonObject o)
        {
            // Only references with the type prefix are replaced, and the whole object goes,
            // including keys beside "$ref". Other references are copied like ordinary values.
            if (o.TryGetPropertyValue("$ref", out var r) && r is JsonValue v && v.TryGetValue(out string? s) && s.StartsWith(TypeRefPrefix, StringComparison.Ordinal))
            {
                var type = FindType(s[TypeRefPrefix.Length..]);
                // A written form that names a type without a schema stops the generation instead
                // of leaving a hole in the result.
                return ValueSchema(type) ?? throw new InvalidOperationException($"no schema for {type}");
            }
            var copy = new JsonObject();
            // A JSON null is a null node here, so it is passed on without a call.
            foreach (var (k, child) in o) copy[k] = child == null ? null : Resolve(child);
            return copy;
        }
        if (node is JsonArray a)
        {
            var copy = new JsonArray();
            foreach (var child in a) copy.Add(child == null ? null : Resolve(child));
            return copy;
        }
        // A plain value still belongs to the parsed form, so it is cloned before the copy takes
        // it.
        return node.DeepClone();
    }

    /// <summary>
    /// Takes the first loaded assembly that has the name, so the assembly of the type must be
    /// loaded before the schema is made.
    /// </summary>
    private static Type FindType(string fullName)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetType(fullName) is { } t) return t;
        throw new InvalidOperationException($"a written form names the type '{fullName}', which no loaded assembly has");
    }

    private JsonObject Ref(string name)
    {
        // Made on first use, so a schema without such values carries no unused entry. Any name
        // other than "resourceRef" gets the object form, which points at "reference"; AddStructure
        // defines that for templates only, and ValueSchema asks for it only there.
        if (!defs.ContainsKey(name))
            defs[name] = name == "resourceRef" ? ResourceRef()
                : new JsonObject
                {
                    ["description"] = "An object or component of this template by its path ({ \"ref\": \"Path\" }), or a template's by its resource.",
                    ["anyOf"] = new JsonArray(new JsonObject { ["$ref"] = "#/$defs/reference" }, Ref("resourceRef")),
                };
        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    private static JsonObject ResourceRef() => new()
    {
        ["type"] = "object", ["additionalProperties"] = false, ["required"] = new JsonArray("resource"),
        ["properties"] = new JsonObject { ["resource"] = Described("string", "A resource by its path without extension, e.g. \"Sounds/Click\".") },
    };

    private static JsonObject Described(string type, string description) => new() { ["type"] = type, ["description"] = description };

    private static JsonObject Numbers(int min, int max, string shape) => new()
    {
        ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = min, ["maxItems"] = max, ["description"] = shape,
    };

    /// <summary>
    /// Returns null for a type that is not a number, and ValueSchema then goes on with its other
    /// tests. The small types carry their range, so 300 in a byte field is marked (0 to 255).
    /// </summary>
    private static JsonObject? NumberSchema(Type t)
    {
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal: return new JsonObject { ["type"] = "number" };
            case TypeCode.Int32: case TypeCode.Int64: return new JsonObject { ["type"] = "integer" };
            case TypeCode.SByte: return Whole(sbyte.MinValue, sbyte.MaxValue);
            case TypeCode.Byte: return Whole(byte.MinValue, byte.MaxValue);
            case TypeCode.Int16: return Whole(short.MinValue, short.MaxValue);
            case TypeCode.UInt16: return Whole(ushort.MinValue, ushort.MaxValue);
            case TypeCode.UInt32: return Whole(uint.MinValue, uint.MaxValue);
            // Only the lower bound is given: Whole takes long values, which cannot hold the
            // largest ulong.
            case TypeCode.UInt64: return new JsonObject { ["type"] = "integer", ["minimum"] = 0 };
            default: return null;
        }
    }

    private static JsonObject Whole(long min, long max) => new() { ["type"] = "integer", ["minimum"] = min, ["maximum"] = max };

    private JsonObject EnumSchema(Type type)
    {
        var names = new JsonArray(Enum.GetNames(type).Select(n => (JsonNode)n).ToArray());
        var numbers = new JsonArray();
        // The declared numbers, listed because a value may be written as a number too.
        foreach (var v in Enum.GetValuesAsUnderlyingType(type)) numbers.Add(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        var o = new JsonObject();
        if (Doc(type) is { } d) o["description"] = d;
        // Flags can be combined: with A = 1 and B = 2 the number 3 is valid though no name has it,
        // so any integer passes. A single name is checked against the enum, but in a list such as
        // "A, B" only the spelling pattern is checked. For other enums just the declared names and
        // numbers pass.
        if (type.IsDefined(typeof(FlagsAttribute), false))
            o["anyOf"] = new JsonArray(
                new JsonObject { ["enum"] = names },
                new JsonObject { ["type"] = "string", ["pattern"] = @"^[A-Za-z_]\w*(\s*,\s*[A-Za-z_]\w*)+$", ["description"] = "several names, \"A, B\"" },
                new JsonObject { ["type"] = "integer" });
        else
            o["anyOf"] = new JsonArray(new JsonObject { ["enum"] = names }, new JsonObject { ["type"] = "integer", ["enum"] = numbers });
        return o;
    }

    /// <summary>
    /// The "#" is optional in the text form, which needs exactly six or eight hex digits, as in
    /// "#FF8000" or "FF800080".
    /// </summary>
    private static JsonObject ColorSchema() => new()
    {
        ["description"] = "A colour \"#RRGGBB\" or \"#RRGGBBAA\", or [r, g, b(, a)] in 0..1.",
        ["anyOf"] = new JsonArray(
            new JsonObject { ["type"] = "string", ["format"] = "color-hex", ["pattern"] = "^#?([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
            new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
    };

    // ---- doc comments ----------------------------------------------------------------------------------------

    private string? Doc(MemberInfo member)
    {
        // A type is looked up in its own assembly, a member in that of its declaring type, so an
        // inherited member finds its comment beside the base class.
        var asm = (member as Type ?? member.DeclaringType)?.Assembly;
        if (asm == null) return null;
        if (!docs.TryGetValue(asm, out var table)) docs[asm] = table = ReadDocs(asm);
        if (table == null) return null;
        // Builds the id under which the XML file lists the item: the property Speed of Game.Car is
        // "P:Game.Car.Speed". Other kinds of member get an empty id and so no text.
        string id = member switch
        {
            Type t => "T:" + DocName(t),
            FieldInfo f => "F:" + DocName(f.DeclaringType!) + "." + f.Name,
            PropertyInfo p => "P:" + DocName(p.DeclaringType!) + "." + p.Name,
            _ => "",
        };
        return table.GetValueOrDefault(id);
    }

    private static string DocName(Type t) => t.FullName!.Replace('+', '.');

    private static Dictionary<string, string>? ReadDocs(Assembly asm)
    {
        // The location is empty for an assembly that was not loaded from a file, for instance one
        // loaded from bytes; there is then no place to look beside it.
        if (string.IsNullOrEmpty(asm.Location)) return null;
        string file = Path.ChangeExtension(asm.Location, ".xml");
        if (!File.Exists(file)) return null;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in XDocument.Load(file).Descendants("member"))
        {
            if (m.Attribute("name")?.Value is not { } name || m.Element("summary") is not { } summary) continue;
            string text = Plain(summary);
            // An empty summary is not stored, so Doc returns null and the description falls back
            // to the type alone.
            if (text.Length > 0) table[name] = text;
        }
        return table;
    }

    /// <summary>A summary as one line of plain text: cross-references by their short names.</summary>
    private static string Plain(XElement summary)
    {
        var sb = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            if (node is XText t) sb.Append(t.Value);
            else if (node is XElement e)
            {
                string? cref = e.Attribute("cref")?.Value ?? e.Attribute("name")?.Value ?? e.Attribute("langword")?.Value;
                // An element with content gives its own text, flattened by the same method; an
                // empty one gives the name in its attribute, or nothing when it has none.
                if (e.Nodes().Any()) sb.Append(Plain(e));
                else if (cref != null)
                {
                    int colon = cref.IndexOf(':');
                    string shortName = colon >= 0 ? cref[(colon + 1)..] : cref;
                    // The parameter list must go before the split, since its type names contain
                    // dots too.
                    int paren = shortName.IndexOf('(');
                    if (paren >= 0) shortName = shortName[..paren];
                    var parts = shortName.Split('.');
                    // Methods, properties and fields keep their class:
                    // "M:Game.Car.Start(System.Int32)" becomes "Car.Start". A type such as
                    // "T:Game.Car" becomes "Car", and a plain word such as "true" stays as it is.
                    sb.Append(parts.Length >= 2 && colon >= 0 && cref[0] is 'M' or 'P' or 'F' ? parts[^2] + "." + parts[^1] : parts[^1]);
                }
            }
        }
        // Splitting at white space and joining with single blanks removes the line breaks and
        // indents the summary has in the source.
        return string.Join(' ', sb.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }
}
