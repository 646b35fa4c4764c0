using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Assets.Templates;

/// <summary>
/// A saved field of a component type with a compiled setter. It turns a stored JSON value into a
/// <see cref="FieldTemplate"/> once, when the template is read: values that builds can share (numbers, texts, flags,
/// enums, vectors, colours, rectangles, assets) are converted then and set without boxing; scene references keep
/// their id; lists and records keep their JSON and are converted afresh for every build.
/// </summary>
internal abstract class FieldSlot
{
    static readonly Dictionary<Type, FieldSlots> Cache = new();

    protected FieldSlot(FieldInfo field)
    {
        Field = field;
        Key = FieldCodec.KeyOf(field);
        Utf8Key = System.Text.Encoding.UTF8.GetBytes(Key);
    }

    public FieldInfo Field { get; }

    /// <summary>The field's JSON key, as text and as UTF-8.</summary>
    public string Key { get; }
    public byte[] Utf8Key { get; }

    /// <summary>Converts a stored value, loading the assets it names through <paramref name="ctx"/>; throws as <see cref="FieldCodec.Read"/> does.</summary>
    public abstract FieldTemplate Read(JsonElement e, ITemplateReadContext ctx);

    /// <summary>
    /// The same from a reader on the value's first token, leaving it on the value's last: numbers, flags, texts and
    /// number arrays of the right shape are read straight from the reader; anything else is read as an element by
    /// <see cref="Read(JsonElement, ITemplateReadContext)"/>, so its result and its errors are the same.
    /// </summary>
    public abstract FieldTemplate Read(ref Utf8JsonReader r, ITemplateReadContext ctx);

    /// <summary>The saved fields of a component type (the first of a key wins, as in <see cref="FieldCodec.FieldsByKey"/>).</summary>
    public static FieldSlots Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var map = new Dictionary<string, FieldSlot>(StringComparer.Ordinal);
            var ordered = new List<FieldSlot>();
            foreach (var f in SavedFields.Of(type))
            {
                if (map.ContainsKey(FieldCodec.KeyOf(f))) continue;
                var slot = (FieldSlot)Activator.CreateInstance(typeof(FieldSlot<>).MakeGenericType(f.FieldType), f)!;
                map[slot.Key] = slot;
                ordered.Add(slot);
            }
            return Cache[type] = new FieldSlots(map, ordered.ToArray());
        }
    }
}

/// <summary>
/// A component type's saved fields by key, and in the order the writer writes them: a stored field is first
/// looked for where the previous one was found, so reading a written file matches each key at the first try.
/// </summary>
internal sealed class FieldSlots(IReadOnlyDictionary<string, FieldSlot> byKey, FieldSlot[] inOrder)
{
    /// <summary>The slot whose key the property has, or null; <paramref name="next"/> is where the search starts and moves on past a match.</summary>
    public FieldSlot? Find(JsonProperty p, ref int next)
    {
        if (next < inOrder.Length && p.NameEquals(inOrder[next].Utf8Key)) return inOrder[next++];
        if (!byKey.TryGetValue(p.Name, out var slot)) return null;
        next = Array.IndexOf(inOrder, slot) + 1;
        return slot;
    }

    /// <summary>The same for a reader on a property name; <paramref name="name"/> is the name when no slot has it.</summary>
    public FieldSlot? Find(ref Utf8JsonReader r, ref int next, out string? name)
    {
        name = null;
        if (next < inOrder.Length && r.ValueTextEquals(inOrder[next].Utf8Key)) return inOrder[next++];
        var key = r.GetString()!;
        if (!byKey.TryGetValue(key, out var slot))
        {
            name = key;
            return null;
        }
        next = Array.IndexOf(inOrder, slot) + 1;
        return slot;
    }
}

/// <summary>A saved field of type <typeparamref name="T"/>.</summary>
internal sealed class FieldSlot<T> : FieldSlot
{
    static readonly bool Shareable = IsShareable(Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T));
    static readonly bool SceneReference = FieldCodec.IsSceneReference(typeof(T));

    readonly Action<object, T> _set;

    public FieldSlot(FieldInfo field) : base(field) => _set = CompileSetter(field);

    public override FieldTemplate Read(JsonElement e, ITemplateReadContext ctx)
    {
        if (Shareable || e.ValueKind == JsonValueKind.Null) return new Constant(this, ReadValue(e, ctx));
        if (SceneReference) return new Reference(this, FieldCodec.ReferenceId(e));
        // A dry read checks the value and loads the assets it names, once, here.
        FieldCodec.Read(e, typeof(T), ctx);
        return new Fresh(this, e.Clone());
    }

    public override FieldTemplate Read(ref Utf8JsonReader r, ITemplateReadContext ctx)
    {
        if (Shareable)
        {
            var probe = r;
            if (TryReadDirect(ref probe, out var value))
            {
                r = probe;
                return new Constant(this, value);
            }
        }
        return Read(JsonElement.ParseValue(ref r), ctx);
    }

    // The kinds a written template is made of, when the value has exactly the shape its type needs; false (and the
    // reader wherever it got to, which the caller drops) for anything else.
    static bool TryReadDirect(ref Utf8JsonReader r, out T value)
    {
        value = default!;
        var token = r.TokenType;
        if (typeof(T) == typeof(float))
        {
            if (token != JsonTokenType.Number || !r.TryGetSingle(out var f)) return false;
            value = As(f);
            return true;
        }
        if (typeof(T) == typeof(int))
        {
            if (token != JsonTokenType.Number || !r.TryGetInt64(out var l) || l is < int.MinValue or > int.MaxValue) return false;
            value = As((int)l);
            return true;
        }
        if (typeof(T) == typeof(bool))
        {
            if (token is not (JsonTokenType.True or JsonTokenType.False)) return false;
            value = As(token == JsonTokenType.True);
            return true;
        }
        if (typeof(T) == typeof(string))
        {
            if (token != JsonTokenType.String) return false;
            value = (T)(object)r.GetString()!;
            return true;
        }
        if (typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4)
            || typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color) || typeof(T) == typeof(Rect))
        {
            Span<float> f = stackalloc float[4];
            int count = typeof(T) == typeof(Vector2) ? 2 : typeof(T) == typeof(Vector3) ? 3 : 4;
            int read = ObjectTreeReader.ReadFloats(ref r, f);
            if (read != count && !(typeof(T) == typeof(Color) && read == 3)) return false;
            if (typeof(T) == typeof(Vector2)) value = As(new Vector2(f[0], f[1]));
            else if (typeof(T) == typeof(Vector3)) value = As(new Vector3(f[0], f[1], f[2]));
            else if (typeof(T) == typeof(Vector4)) value = As(new Vector4(f[0], f[1], f[2], f[3]));
            else if (typeof(T) == typeof(Quaternion)) value = As(new Quaternion(f[0], f[1], f[2], f[3]));
            else if (typeof(T) == typeof(Color)) value = As(new Color(f[0], f[1], f[2], read > 3 ? f[3] : 1f));
            else value = As(new Rect(f[0], f[1], f[2], f[3]));
            return true;
        }
        return false;
    }

    static bool IsShareable(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect) || typeof(Asset).IsAssignableFrom(t);

    // The common kinds are read straight into T; the branches not taken for a given T vanish when it is compiled.
    static T ReadValue(JsonElement e, ITemplateReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Null)
        {
            if (typeof(T) == typeof(float)) return As(e.GetSingle());
            if (typeof(T) == typeof(int)) return As(Convert.ToInt32(e.GetInt64()));
            if (typeof(T) == typeof(bool)) return As(e.GetBoolean());
            if (typeof(T) == typeof(Vector2)) return As(FieldCodec.ReadVector2(e));
            if (typeof(T) == typeof(Vector3)) return As(FieldCodec.ReadVector3(e));
            if (typeof(T) == typeof(Vector4)) return As(FieldCodec.ReadVector4(e));
            if (typeof(T) == typeof(Quaternion)) return As(FieldCodec.ReadQuaternion(e));
            if (typeof(T) == typeof(Color)) return As(FieldCodec.ReadColor(e));
            if (typeof(T) == typeof(Rect)) return As(FieldCodec.ReadRect(e));
            if (typeof(T) == typeof(string)) return (T)(object)e.GetString()!;
        }
        return (T)FieldCodec.Read(e, typeof(T), ctx)!;
    }

    static T As<TValue>(TValue value) => Unsafe.As<TValue, T>(ref value);

    static Action<object, T> CompileSetter(FieldInfo field)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return (target, value) => field.SetValue(target, value);
        var method = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(T)], typeof(FieldSlot).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, T>>();
    }

    sealed class Constant(FieldSlot<T> slot, T value) : FieldTemplate(slot.Field)
    {
        internal override void Apply(object target, ITemplateReadContext ctx) => slot._set(target, value);
    }

    sealed class Reference(FieldSlot<T> slot, int id) : FieldTemplate(slot.Field)
    {
        internal override int? ReferencedId => id;
        internal override void Apply(object target, ITemplateReadContext ctx) => slot._set(target, (T)(object?)ctx.ResolveObject(id, typeof(T))!);
    }

    sealed class Fresh(FieldSlot<T> slot, JsonElement json) : FieldTemplate(slot.Field)
    {
        internal override JsonElement? Json => json;
        internal override void Apply(object target, ITemplateReadContext ctx) => slot._set(target, (T)FieldCodec.Read(json, typeof(T), ctx)!);
    }
}
