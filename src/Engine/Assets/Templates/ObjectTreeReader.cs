using System.Numerics;
using System.Text.Json;

namespace Engine.Assets.Templates;

/// <summary>
/// Reads the JSON form of templates and scenes. A template is {"root": object}, a scene {"objects": [object, ...]};
/// an object is {"id", "name", "active", "layer", "tag", "transform": {"id", "type", "position", "rotation"
/// (Euler degrees or a quaternion), "scale", "fields"}, "components": [{"id", "type", "enabled", "fields"}], "children": [...]}.
/// Component types come from the <see cref="ComponentTypes"/> allow-list; an unknown one is left out and logged.
/// </summary>
public static class ObjectTreeReader
{
    public static ObjectTreeTemplate ReadTemplate(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver)
    {
        var tree = Read(json, source, resolver, "root");
        if (tree.Roots.Count != 1) throw new AssetLoadException($"template {source} needs exactly one root object");
        return tree;
    }

    public static ObjectTreeTemplate ReadScene(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver) =>
        Read(json, source, resolver, "objects");

    // The document reads the caller's bytes in place; nothing kept in the tree points into them.
    static ObjectTreeTemplate Read(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver, string key)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AssetLoadException($"{source} is not valid JSON: {e.Message}"); }
        using (doc)
        {
            var parser = new Parser(source, resolver);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(key, out var top))
                throw new AssetLoadException($"{source} has no \"{key}\"");
            var roots = new List<ObjectTemplate>();
            if (top.ValueKind == JsonValueKind.Array) foreach (var o in top.EnumerateArray()) roots.Add(parser.Object(o));
            else roots.Add(parser.Object(top));
            parser.CheckReferences(roots);
            return new ObjectTreeTemplate(source, roots, parser.Assets);
        }
    }

    sealed class Parser(string source, IAssetResolver resolver) : ITemplateReadContext
    {
        readonly HashSet<int> _ids = new();
        public readonly Dictionary<(string, Type), Asset?> Assets = new();

        // Where the parser is, for messages only: they are put together when something is logged.
        readonly List<string> _names = new();
        string? _componentType;
        string _field = "";

        string PathHere() => string.Join('/', _names);
        string WhereHere() => _componentType is null ? PathHere() + " transform" : $"{PathHere()} {_componentType}";

        public ObjectTemplate Object(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new AssetLoadException($"{source}: an object under \"{PathHere()}\" is not a JSON object");
            var name = Str(e, "name"u8) ?? "GameObject";
            _names.Add(name);
            var id = Id(e, ofObject: true);
            var transformType = typeof(Transform);
            int? transformId = null;
            Vector3 position = Vector3.Zero, scale = Vector3.One;
            var rotation = Quaternion.Identity;
            IReadOnlyList<FieldTemplate> transformFields = [];
            if (e.TryGetProperty("transform"u8, out var t) && t.ValueKind == JsonValueKind.Object)
            {
                _componentType = null;
                transformId = Id(t, ofObject: false);
                if (Str(t, "type"u8) is { } typeName && typeName != nameof(Transform))
                {
                    var found = ComponentTypes.Find(typeName);
                    if (found is not null && typeof(Transform).IsAssignableFrom(found)) transformType = found;
                    else Log.Error($"{source}: object {PathHere()} names unknown transform type \"{typeName}\"; it gets a plain transform");
                }
                position = Vec3(t, "position"u8, "position") ?? position;
                scale = Vec3(t, "scale"u8, "scale") ?? scale;
                if (t.TryGetProperty("rotation"u8, out var r)) rotation = Rotation(r);
                transformFields = Fields(t, transformType);
            }
            var components = new List<ComponentTemplate>();
            if (e.TryGetProperty("components"u8, out var cs))
                foreach (var c in cs.EnumerateArray())
                {
                    var typeName = Str(c, "type"u8) ?? "";
                    _componentType = typeName;
                    var cid = Id(c, ofObject: false);
                    var type = ComponentTypes.Find(typeName);
                    if (type is null || typeof(Transform).IsAssignableFrom(type))
                    {
                        Log.Error($"{source}: object {PathHere()} names unknown component type \"{typeName}\"; loaded without it");
                        continue;
                    }
                    bool enabled = !c.TryGetProperty("enabled"u8, out var en) || en.ValueKind != JsonValueKind.False;
                    components.Add(new ComponentTemplate(cid, type, enabled, Fields(c, type)));
                }
            var children = new List<ObjectTemplate>();
            if (e.TryGetProperty("children"u8, out var ch))
                foreach (var child in ch.EnumerateArray()) children.Add(Object(child));
            bool active = !e.TryGetProperty("active"u8, out var a) || a.ValueKind != JsonValueKind.False;
            int layer = e.TryGetProperty("layer"u8, out var l) ? l.GetInt32() : 0;
            _names.RemoveAt(_names.Count - 1);
            return new ObjectTemplate(id, name, active, layer, Str(e, "tag"u8) ?? "Untagged", transformType, transformId,
                position, rotation, scale, transformFields, components, children);
        }

        /// <summary>The saved fields of the component being read (<see cref="_componentType"/>, or the transform when null).</summary>
        IReadOnlyList<FieldTemplate> Fields(JsonElement e, Type type)
        {
            if (!e.TryGetProperty("fields"u8, out var fs) || fs.ValueKind != JsonValueKind.Object) return [];
            var known = FieldSlot.Of(type);
            var list = new List<FieldTemplate>();
            foreach (var p in fs.EnumerateObject())
            {
                var key = p.Name;
                if (!known.TryGetValue(key, out var slot))
                {
                    Log.Warning($"{source}: {WhereHere()} has no saved field \"{key}\"; ignored");
                    continue;
                }
                _field = key;
                FieldValue value;
                try { value = slot.Read(p.Value, this); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
                {
                    Log.Error($"{source}: {WhereHere()}.{key} cannot be read as {slot.Field.FieldType.Name}: {ex.Message}; left at its default");
                    continue;
                }
                list.Add(new FieldTemplate(slot.Field, value));
            }
            return list;
        }

        public EngineObject? ResolveObject(int id, Type fieldType) => null;

        public Asset? ResolveAsset(string reference, Type type)
        {
            if (Assets.TryGetValue((reference, type), out var known)) return known;
            Asset? asset = null;
            try { asset = resolver.Resolve(reference, type); }
            catch (AssetLoadException e) { Log.Error($"{source}: {WhereHere()}.{_field}: {e.Message}"); }
            Assets[(reference, type)] = asset;
            return asset;
        }

        /// <summary>The id of the object, or of the transform or component being read.</summary>
        int? Id(JsonElement e, bool ofObject)
        {
            if (!e.TryGetProperty("id"u8, out var v)) return null;
            var id = v.GetInt32();
            if (!_ids.Add(id)) throw new AssetLoadException($"{source}: id {id} of {(ofObject ? PathHere() : WhereHere())} is used twice");
            return id;
        }

        /// <summary>Every {"ref": id} must name an id of this tree; a dangling one is logged (it reads as null).</summary>
        public void CheckReferences(List<ObjectTemplate> roots)
        {
            foreach (var o in roots) Check(o);
            void Check(ObjectTemplate o)
            {
                foreach (var f in o.TransformFields) CheckField(f);
                foreach (var c in o.Components) foreach (var f in c.Fields) CheckField(f);
                foreach (var c in o.Children) Check(c);
            }
            void CheckField(FieldTemplate f)
            {
                if (f.Value.ReferencedId is { } id) CheckId(id, f.Field.Name);
                if (f.Value.Json is { } json) CheckValue(json, f.Field.Name);
            }
            void CheckValue(JsonElement v, string field)
            {
                if (v.ValueKind == JsonValueKind.Array) foreach (var i in v.EnumerateArray()) CheckValue(i, field);
                else if (v.ValueKind == JsonValueKind.Object)
                {
                    if (v.TryGetProperty("ref"u8, out var r) && r.TryGetInt32(out var id)) CheckId(id, field);
                    foreach (var p in v.EnumerateObject()) CheckValue(p.Value, field);
                }
            }
            void CheckId(int id, string field)
            {
                if (!_ids.Contains(id)) Log.Error($"{source}: field {field} refers to id {id}, which is not in the tree");
            }
        }

        static string? Str(JsonElement e, ReadOnlySpan<byte> key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        Vector3? Vec3(JsonElement e, ReadOnlySpan<byte> key, string keyName)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new AssetLoadException($"{source}: {keyName} of {PathHere()} needs 3 numbers");
            return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        }

        Quaternion Rotation(JsonElement v) => v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() switch
        {
            3 => Rotations.Euler(new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle())),
            4 => Quaternion.Normalize(new Quaternion(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle())),
            _ => throw new AssetLoadException($"{source}: rotation of {PathHere()} needs 3 (Euler) or 4 (quaternion) numbers"),
        } : throw new AssetLoadException($"{source}: rotation of {PathHere()} needs an array");
    }
}
