using System.Numerics;
using System.Text.Json;

namespace Engine.Assets.Templates;

public static partial class ObjectTreeReader
{
    /// <summary>Reads an array of at most <paramref name="into"/>'s length numbers from the reader on its start; how many, or -1 for anything else.</summary>
    internal static int ReadFloats(ref Utf8JsonReader r, scoped Span<float> into)
    {
        if (r.TokenType != JsonTokenType.StartArray) return -1;
        for (int n = 0; ; n++)
        {
            if (!r.Read()) return -1;
            if (r.TokenType == JsonTokenType.EndArray) return n;
            if (r.TokenType != JsonTokenType.Number || n == into.Length || !r.TryGetSingle(out into[n])) return -1;
        }
    }

    /// <summary>Thrown inside a streamed pass that cannot go on exactly as the document's read would; the file is read again from the document.</summary>
    sealed class NotStreamable : Exception;

    sealed partial class Parser
    {
        // The members of an object, of a transform and of a component, as bits of what has been met.
        const int MName = 1, MId = 2, MTransform = 4, MComponents = 8, MChildren = 16, MActive = 32, MLayer = 64, MTag = 128,
            MType = 256, MPosition = 512, MRotation = 1024, MScale = 2048, MFields = 4096, MEnabled = 8192;

        // Scratch lists, reused: fields and components are copied out before anything else uses them, and children
        // of every depth share one list, each object taking its own run from the end.
        readonly List<FieldTemplate> _fieldScratch = new();
        readonly List<ComponentTemplate> _componentScratch = new();
        readonly List<ObjectTemplate> _childScratch = new();
        byte[] _lastTypeNameUtf8 = [];

        /// <summary>
        /// One pass of a reader over the file, straight into the tree; null when the file must be read from the
        /// document instead. The pass does what <see cref="Object(JsonElement)"/> does, in file order, so it keeps
        /// to files where that order gives the same result and the same messages in the same order: no member given
        /// twice, an object's name before its transform, components and children, those three in that order, a
        /// transform's or component's type before its fields; no comments or trailing commas; and no failure at
        /// all. Messages are held until the pass has succeeded.
        /// </summary>
        public ObjectTreeTemplate? TryStream(ReadOnlySpan<byte> json, string key)
        {
            _held = new();
            try
            {
                var r = new Utf8JsonReader(json);
                if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return null;
                List<ObjectTemplate>? roots = null;
                while (Next(ref r) != JsonTokenType.EndObject)
                {
                    bool isKey = r.ValueTextEquals(key);
                    Next(ref r);
                    if (!isKey)
                    {
                        r.Skip();
                        continue;
                    }
                    if (roots is not null) return null;
                    roots = new List<ObjectTemplate>();
                    if (r.TokenType == JsonTokenType.StartArray)
                        while (Next(ref r) != JsonTokenType.EndArray) roots.Add(StreamObject(ref r));
                    else roots.Add(StreamObject(ref r));
                }
                if (roots is null || r.Read()) return null;
                var held = _held;
                _held = null;
                foreach (var (error, text) in held)
                    if (error) Log.Error(text);
                    else Log.Warning(text);
                CheckReferences(roots);
                return new ObjectTreeTemplate(source, roots, Assets);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return null;
            }
            finally
            {
                _held = null;
            }
        }

        static JsonTokenType Next(ref Utf8JsonReader r) => r.Read() ? r.TokenType : throw new NotStreamable();

        /// <summary>A member of an object: which it is, after checking it has not been met before.</summary>
        static int Member(ref Utf8JsonReader r, ref int seen)
        {
            int member =
                r.ValueTextEquals("name"u8) ? MName
                : r.ValueTextEquals("id"u8) ? MId
                : r.ValueTextEquals("transform"u8) ? MTransform
                : r.ValueTextEquals("components"u8) ? MComponents
                : r.ValueTextEquals("children"u8) ? MChildren
                : r.ValueTextEquals("active"u8) ? MActive
                : r.ValueTextEquals("layer"u8) ? MLayer
                : r.ValueTextEquals("tag"u8) ? MTag
                : 0;
            return Seen(member, ref seen);
        }

        static int Seen(int member, ref int seen)
        {
            if ((seen & member) != 0) throw new NotStreamable();
            seen |= member;
            return member;
        }

        ObjectTemplate StreamObject(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw new NotStreamable();
            int seen = 0;
            string name = "GameObject";
            bool named = false;
            int? id = null, transformId = null;
            var transformType = typeof(Transform);
            Vector3 position = Vector3.Zero, scale = Vector3.One;
            var rotation = Quaternion.Identity;
            IReadOnlyList<FieldTemplate> transformFields = [];
            ComponentTemplate[] components = [];
            ObjectTemplate[] children = [];
            bool active = true;
            int layer = 0;
            string? tag = null;
            while (Next(ref r) != JsonTokenType.EndObject)
            {
                int member = Member(ref r, ref seen);
                Next(ref r);
                switch (member)
                {
                    case MName:
                        if (named) throw new NotStreamable();
                        if (r.TokenType == JsonTokenType.String) name = r.GetString()!;
                        else r.Skip();
                        break;
                    case MId:
                        id = StreamId(ref r);
                        break;
                    case MTransform:
                        if ((seen & (MComponents | MChildren)) != 0) throw new NotStreamable();
                        Named(ref named, name);
                        if (r.TokenType == JsonTokenType.StartObject)
                            StreamTransform(ref r, ref transformType, ref transformId, ref position, ref rotation, ref scale, ref transformFields);
                        else r.Skip();
                        break;
                    case MComponents:
                        if ((seen & MChildren) != 0) throw new NotStreamable();
                        Named(ref named, name);
                        components = StreamComponents(ref r);
                        break;
                    case MChildren:
                        Named(ref named, name);
                        if (r.TokenType != JsonTokenType.StartArray) throw new NotStreamable();
                        int start = _childScratch.Count;
                        while (Next(ref r) != JsonTokenType.EndArray) _childScratch.Add(StreamObject(ref r));
                        children = new ObjectTemplate[_childScratch.Count - start];
                        _childScratch.CopyTo(start, children, 0, children.Length);
                        _childScratch.RemoveRange(start, children.Length);
                        break;
                    case MActive:
                        active = r.TokenType != JsonTokenType.False;
                        r.Skip();
                        break;
                    case MLayer:
                        layer = StreamInt(ref r);
                        break;
                    case MTag:
                        if (r.TokenType == JsonTokenType.String) tag = r.GetString();
                        else r.Skip();
                        break;
                    default:
                        r.Skip();
                        break;
                }
            }
            Named(ref named, name);
            _names.RemoveAt(_names.Count - 1);
            return new ObjectTemplate(id, name, active, layer, tag ?? "Untagged", transformType, transformId,
                position, rotation, scale, transformFields, components, children);
        }

        /// <summary>Puts the object's name on the path, once: from here on a name would come too late.</summary>
        void Named(ref bool named, string name)
        {
            if (named) return;
            named = true;
            _names.Add(name);
        }

        static int StreamInt(ref Utf8JsonReader r) =>
            r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var v) ? v : throw new NotStreamable();

        int StreamId(ref Utf8JsonReader r)
        {
            var id = StreamInt(ref r);
            if (!_ids.Add(id)) throw new NotStreamable();
            return id;
        }

        void StreamTransform(ref Utf8JsonReader r, ref Type transformType, ref int? transformId, ref Vector3 position,
            ref Quaternion rotation, ref Vector3 scale, ref IReadOnlyList<FieldTemplate> fields)
        {
            _componentType = null;
            int seen = 0;
            Span<float> f = stackalloc float[4];
            while (Next(ref r) != JsonTokenType.EndObject)
            {
                int member = Seen(
                    r.ValueTextEquals("position"u8) ? MPosition
                    : r.ValueTextEquals("rotation"u8) ? MRotation
                    : r.ValueTextEquals("scale"u8) ? MScale
                    : r.ValueTextEquals("fields"u8) ? MFields
                    : r.ValueTextEquals("id"u8) ? MId
                    : r.ValueTextEquals("type"u8) ? MType
                    : 0, ref seen);
                Next(ref r);
                switch (member)
                {
                    case MPosition:
                        position = ReadFloats(ref r, f) == 3 ? new Vector3(f[0], f[1], f[2]) : throw new NotStreamable();
                        break;
                    case MScale:
                        scale = ReadFloats(ref r, f) == 3 ? new Vector3(f[0], f[1], f[2]) : throw new NotStreamable();
                        break;
                    case MRotation:
                        rotation = ReadFloats(ref r, f) switch
                        {
                            3 => Rotations.Euler(new Vector3(f[0], f[1], f[2])),
                            4 => Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])),
                            _ => throw new NotStreamable(),
                        };
                        break;
                    case MFields:
                        fields = StreamFields(ref r, transformType);
                        break;
                    case MId:
                        transformId = StreamId(ref r);
                        break;
                    case MType:
                        if ((seen & MFields) != 0) throw new NotStreamable();
                        if (r.TokenType == JsonTokenType.String && r.GetString() is { } typeName && typeName != nameof(Transform))
                        {
                            var found = ComponentTypes.Find(typeName);
                            if (found is not null && typeof(Transform).IsAssignableFrom(found)) transformType = found;
                            else Error($"{source}: object {PathHere()} names unknown transform type \"{typeName}\"; it gets a plain transform");
                        }
                        else r.Skip();
                        break;
                    default:
                        r.Skip();
                        break;
                }
            }
        }

        ComponentTemplate[] StreamComponents(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw new NotStreamable();
            var list = _componentScratch;
            list.Clear();
            while (Next(ref r) != JsonTokenType.EndArray)
            {
                if (r.TokenType != JsonTokenType.StartObject) throw new NotStreamable();
                int seen = 0;
                string typeName = "";
                Type? type = null;
                int? id = null;
                bool enabled = true;
                IReadOnlyList<FieldTemplate> fields = [];
                while (Next(ref r) != JsonTokenType.EndObject)
                {
                    int member = Seen(
                        r.ValueTextEquals("type"u8) ? MType
                        : r.ValueTextEquals("fields"u8) ? MFields
                        : r.ValueTextEquals("id"u8) ? MId
                        : r.ValueTextEquals("enabled"u8) ? MEnabled
                        : 0, ref seen);
                    Next(ref r);
                    switch (member)
                    {
                        case MType:
                            (typeName, type) = StreamComponentType(ref r);
                            _componentType = typeName;
                            break;
                        case MFields:
                            if ((seen & MType) == 0) throw new NotStreamable();
                            if (type is null || typeof(Transform).IsAssignableFrom(type)) r.Skip();
                            else fields = StreamFields(ref r, type);
                            break;
                        case MId:
                            id = StreamId(ref r);
                            break;
                        case MEnabled:
                            enabled = r.TokenType != JsonTokenType.False;
                            r.Skip();
                            break;
                        default:
                            r.Skip();
                            break;
                    }
                }
                if ((seen & MType) == 0) (typeName, type) = ("", ComponentTypes.Find(""));
                _componentType = typeName;
                if (type is null || typeof(Transform).IsAssignableFrom(type))
                {
                    Error($"{source}: object {PathHere()} names unknown component type \"{typeName}\"; loaded without it");
                    continue;
                }
                list.Add(new ComponentTemplate(id, type, enabled, fields));
            }
            return list.Count == 0 ? [] : list.ToArray();
        }

        (string name, Type? type) StreamComponentType(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.String)
            {
                r.Skip();
                return ("", ComponentTypes.Find(""));
            }
            if (_lastTypeNameUtf8.Length > 0 && r.ValueTextEquals(_lastTypeNameUtf8)) return (_lastTypeName, _lastType);
            var name = r.GetString()!;
            _lastTypeName = name;
            _lastTypeNameUtf8 = System.Text.Encoding.UTF8.GetBytes(name);
            _lastType = ComponentTypes.Find(name);
            return (name, _lastType);
        }

        IReadOnlyList<FieldTemplate> StreamFields(ref Utf8JsonReader r, Type type)
        {
            if (r.TokenType != JsonTokenType.StartObject)
            {
                r.Skip();
                return [];
            }
            var known = FieldSlot.Of(type);
            var list = _fieldScratch;
            list.Clear();
            int next = 0;
            while (Next(ref r) != JsonTokenType.EndObject)
            {
                var slot = known.Find(ref r, ref next, out var unknown);
                Next(ref r);
                if (slot is null)
                {
                    Warning($"{source}: {WhereHere()} has no saved field \"{unknown}\"; ignored");
                    r.Skip();
                    continue;
                }
                _field = slot.Key;
                FieldTemplate value;
                try { value = slot.Read(ref r, this); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
                {
                    Error($"{source}: {WhereHere()}.{slot.Key} cannot be read as {slot.Field.FieldType.Name}: {ex.Message}; left at its default");
                    continue;
                }
                list.Add(value);
                _holdsReferences |= value.ReferencedId is not null || value.Json is not null;
            }
            return list.Count == 0 ? [] : list.ToArray();
        }
    }
}
