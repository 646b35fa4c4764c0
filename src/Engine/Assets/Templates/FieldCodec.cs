using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Assets.Templates;

/// <summary>
/// Reads and writes saved field values as JSON by reflection: numbers, strings, booleans, enums (by name),
/// vectors, quaternions, colours and rectangles (number arrays), arrays and lists, plain records (their saved
/// fields as an object), scene references {"ref": id} and asset references {"asset": reference}.
/// </summary>
internal static class FieldCodec
{
    /// <summary>The JSON key of a saved field: its name, or the property's name for an auto-property.</summary>
    public static string KeyOf(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField") ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    static readonly Dictionary<Type, IReadOnlyDictionary<string, FieldInfo>> KeyedFields = new();

    /// <summary>The saved fields of a type by JSON key, the first of a name winning; made once per type.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> FieldsByKey(Type type)
    {
        lock (KeyedFields)
        {
            if (KeyedFields.TryGetValue(type, out var known)) return known;
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in SavedFields.Of(type)) map.TryAdd(KeyOf(f), f);
            return KeyedFields[type] = map;
        }
    }

    public static bool IsSceneReference(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    public static object? Read(JsonElement e, Type t, ITemplateReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (Nullable.GetUnderlyingType(t) is { } inner) return Read(e, inner, ctx);
        if (t == typeof(string)) return e.GetString();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t.IsEnum)
            return e.ValueKind == JsonValueKind.String ? Enum.Parse(t, e.GetString()!, ignoreCase: true) : Enum.ToObject(t, e.GetInt64());
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(double)) return e.GetDouble();
        if (t.IsPrimitive) return Convert.ChangeType(e.GetInt64(), t, CultureInfo.InvariantCulture);
        if (t == typeof(Vector2)) return ReadVector2(e);
        if (t == typeof(Vector3)) return ReadVector3(e);
        if (t == typeof(Vector4)) return ReadVector4(e);
        if (t == typeof(Quaternion)) return ReadQuaternion(e);
        if (t == typeof(Color)) return ReadColor(e);
        if (t == typeof(Rect)) return ReadRect(e);
        if (t == typeof(Vector2Int)) return ReadVector2Int(e);
        if (IsSceneReference(t)) return ctx.ResolveObject(ReferenceId(e), t);
        if (typeof(Asset).IsAssignableFrom(t)) return ctx.ResolveAsset(Property(e, "asset").GetString() ?? "", t);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            var array = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray()) array.SetValue(Read(item, et, ctx), i++);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in e.EnumerateArray()) list.Add(Read(item, et, ctx));
            return list;
        }
        if (IsPlainRecord(t))
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{t.Name} needs an object");
            var obj = t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);
            var fields = FieldsByKey(t);
            foreach (var p in e.EnumerateObject())
                if (fields.TryGetValue(p.Name, out var f)) f.SetValue(obj, Read(p.Value, f.FieldType, ctx));
            return obj;
        }
        throw new FormatException($"fields of type {t.Name} cannot be stored");
    }

    public static void Write(Utf8JsonWriter w, object? value, Type t, ITemplateWriteContext ctx)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum en: w.WriteStringValue(en.ToString()); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case Vector2 v: Numbers(w, v.X, v.Y); return;
            case Vector3 v: Numbers(w, v.X, v.Y, v.Z); return;
            case Vector4 v: Numbers(w, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: Numbers(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: Numbers(w, c.r, c.g, c.b, c.a); return;
            case Rect r: Numbers(w, r.x, r.y, r.width, r.height); return;
            case Vector2Int v: w.WriteStartArray(); w.WriteNumberValue(v.x); w.WriteNumberValue(v.y); w.WriteEndArray(); return;
            case Asset a:
                if (a.assetPath.Length == 0) { ctx.Warn($"asset {a.name} was made in code and has no path; written as null"); w.WriteNullValue(); return; }
                w.WriteStartObject(); w.WriteString("asset", a.assetPath); w.WriteEndObject();
                return;
            case EngineObject eo:
                if (ctx.IdOf(eo) is not { } id) { ctx.Warn($"reference to {eo.name} points outside the tree; written as null"); w.WriteNullValue(); return; }
                w.WriteStartObject(); w.WriteNumber("ref", id); w.WriteEndObject();
                return;
        }
        if (t.IsPrimitive || value.GetType().IsPrimitive) { w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return; }
        if (value is IList list && (t.IsArray || value.GetType().IsGenericType))
        {
            var et = value.GetType().IsArray ? value.GetType().GetElementType()! : value.GetType().GetGenericArguments()[0];
            w.WriteStartArray();
            foreach (var item in list) Write(w, item, et, ctx);
            w.WriteEndArray();
            return;
        }
        var type = value.GetType();
        if (!IsPlainRecord(type)) throw new FormatException($"fields of type {type.Name} cannot be stored");
        w.WriteStartObject();
        foreach (var f in SavedFields.Of(type))
        {
            w.WritePropertyName(KeyOf(f));
            Write(w, f.GetValue(value), f.FieldType, ctx);
        }
        w.WriteEndObject();
    }

    static bool IsPlainRecord(Type t) =>
        !t.IsPrimitive && !t.IsAbstract && !t.IsInterface && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(IEnumerable).IsAssignableFrom(t) && !t.IsPointer && (t.IsValueType || t.IsClass) && t.Namespace?.StartsWith("System") != true;

    /// <summary>The local id of a scene reference {"ref": id}.</summary>
    public static int ReferenceId(JsonElement e) => Property(e, "ref").GetInt32();

    public static Vector2 ReadVector2(JsonElement e)
    {
        Span<float> f = stackalloc float[2];
        Floats(e, f);
        return new Vector2(f[0], f[1]);
    }

    public static Vector3 ReadVector3(JsonElement e)
    {
        Span<float> f = stackalloc float[3];
        Floats(e, f);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 ReadVector4(JsonElement e)
    {
        Span<float> f = stackalloc float[4];
        Floats(e, f);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    public static Quaternion ReadQuaternion(JsonElement e)
    {
        Span<float> f = stackalloc float[4];
        Floats(e, f);
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    /// <summary>A colour of 3 or 4 numbers; alpha is 1 when left out.</summary>
    public static Color ReadColor(JsonElement e)
    {
        Span<float> f = stackalloc float[4];
        int len = Floats(e, f, 3);
        return new Color(f[0], f[1], f[2], len > 3 ? f[3] : 1f);
    }

    /// <summary>An integer pair of two whole numbers.</summary>
    public static Vector2Int ReadVector2Int(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException("needs two whole numbers");
        return new Vector2Int(e[0].GetInt32(), e[1].GetInt32());
    }

    public static Rect ReadRect(JsonElement e)
    {
        Span<float> f = stackalloc float[4];
        Floats(e, f);
        return new Rect(f[0], f[1], f[2], f[3]);
    }

    static JsonElement Property(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new FormatException($"needs {{\"{name}\": ...}}");

    /// <summary>Reads an array of <paramref name="into"/>'s length (or, with <paramref name="min"/>, at least that many) numbers; returns how many.</summary>
    static int Floats(JsonElement e, Span<float> into, int min = -1)
    {
        int count = into.Length;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"needs an array of {count} numbers");
        var len = e.GetArrayLength();
        if (len != count && (min < 0 || len < min || len > count)) throw new FormatException($"needs {count} numbers, has {len}");
        int i = 0;
        foreach (var item in e.EnumerateArray()) into[i++] = item.GetSingle();
        return len;
    }

    static void Numbers(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}

/// <summary>How a template read resolves references by local id and asset references.</summary>
internal interface ITemplateReadContext
{
    EngineObject? ResolveObject(int id, Type fieldType);
    Asset? ResolveAsset(string reference, Type type);
}

/// <summary>How a template write names objects of the tree and reports what it cannot write.</summary>
internal interface ITemplateWriteContext
{
    int? IdOf(EngineObject obj);
    void Warn(string message);
}
