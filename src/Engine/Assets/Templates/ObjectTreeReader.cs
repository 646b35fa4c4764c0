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
    public static ObjectTreeTemplate ReadTemplate(ReadOnlySpan<byte> json, string source, IAssetResolver resolver)
    {
        var tree = Read(json, source, resolver, "root");
        if (tree.Roots.Count != 1) throw new AssetLoadException($"template {source} needs exactly one root object");
        return tree;
    }

    public static ObjectTreeTemplate ReadScene(ReadOnlySpan<byte> json, string source, IAssetResolver resolver) =>
        Read(json, source, resolver, "objects");

    static ObjectTreeTemplate Read(ReadOnlySpan<byte> json, string source, IAssetResolver resolver, string key)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AssetLoadException($"{source} is not valid JSON: {e.Message}"); }
        using (doc)
        {
            var parser = new Parser(source, resolver);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(key, out var top))
                throw new AssetLoadException($"{source} has no \"{key}\"");
            var roots = new List<ObjectTemplate>();
            if (top.ValueKind == JsonValueKind.Array) foreach (var o in top.EnumerateArray()) roots.Add(parser.Object(o, ""));
            else roots.Add(parser.Object(top, ""));
            parser.CheckReferences(roots);
            return new ObjectTreeTemplate(source, roots, parser.Assets);
        }
    }

    sealed class Parser(string source, IAssetResolver resolver) : ITemplateReadContext
    {
        readonly HashSet<int> _ids = new();
        public readonly Dictionary<(string, Type), Asset?> Assets = new();
        string _where = "";

        public ObjectTemplate Object(JsonElement e, string parentPath)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new AssetLoadException($"{source}: an object under \"{parentPath}\" is not a JSON object");
            var name = Str(e, "name") ?? "GameObject";
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            var id = Id(e, path);
            var transformType = typeof(Transform);
            int? transformId = null;
            Vector3 position = Vector3.Zero, scale = Vector3.One;
            var rotation = Quaternion.Identity;
            IReadOnlyList<FieldTemplate> transformFields = [];
            if (e.TryGetProperty("transform", out var t) && t.ValueKind == JsonValueKind.Object)
            {
                transformId = Id(t, path + " transform");
                if (Str(t, "type") is { } typeName && typeName != nameof(Transform))
                {
                    var found = ComponentTypes.Find(typeName);
                    if (found is not null && typeof(Transform).IsAssignableFrom(found)) transformType = found;
                    else Log.Error($"{source}: object {path} names unknown transform type \"{typeName}\"; it gets a plain transform");
                }
                position = Vec3(t, "position", path) ?? position;
                scale = Vec3(t, "scale", path) ?? scale;
                if (t.TryGetProperty("rotation", out var r)) rotation = Rotation(r, path);
                transformFields = Fields(t, transformType, path + " transform");
            }
            var components = new List<ComponentTemplate>();
            if (e.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                {
                    var typeName = Str(c, "type") ?? "";
                    var cid = Id(c, $"{path} {typeName}");
                    var type = ComponentTypes.Find(typeName);
                    if (type is null || typeof(Transform).IsAssignableFrom(type))
                    {
                        Log.Error($"{source}: object {path} names unknown component type \"{typeName}\"; loaded without it");
                        continue;
                    }
                    bool enabled = !c.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False;
                    components.Add(new ComponentTemplate(cid, type, enabled, Fields(c, type, $"{path} {typeName}")));
                }
            var children = new List<ObjectTemplate>();
            if (e.TryGetProperty("children", out var ch))
                foreach (var child in ch.EnumerateArray()) children.Add(Object(child, path));
            bool active = !e.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
            int layer = e.TryGetProperty("layer", out var l) ? l.GetInt32() : 0;
            return new ObjectTemplate(id, name, active, layer, Str(e, "tag") ?? "Untagged", transformType, transformId,
                position, rotation, scale, transformFields, components, children);
        }

        IReadOnlyList<FieldTemplate> Fields(JsonElement e, Type type, string where)
        {
            if (!e.TryGetProperty("fields", out var fs) || fs.ValueKind != JsonValueKind.Object) return [];
            var known = FieldCodec.FieldsByKey(type);
            var list = new List<FieldTemplate>();
            foreach (var p in fs.EnumerateObject())
            {
                if (!known.TryGetValue(p.Name, out var field))
                {
                    Log.Warning($"{source}: {where} has no saved field \"{p.Name}\"; ignored");
                    continue;
                }
                // A dry read checks the value and loads the assets it names, once, here.
                _where = $"{where}.{p.Name}";
                try { FieldCodec.Read(p.Value, field.FieldType, this); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
                {
                    Log.Error($"{source}: {where}.{p.Name} cannot be read as {field.FieldType.Name}: {ex.Message}; left at its default");
                    continue;
                }
                list.Add(new FieldTemplate(field, p.Value.Clone()));
            }
            return list;
        }

        public EngineObject? ResolveObject(int id, Type fieldType) => null;

        public Asset? ResolveAsset(string reference, Type type)
        {
            if (Assets.TryGetValue((reference, type), out var known)) return known;
            Asset? asset = null;
            try { asset = resolver.Resolve(reference, type); }
            catch (AssetLoadException e) { Log.Error($"{source}: {_where}: {e.Message}"); }
            Assets[(reference, type)] = asset;
            return asset;
        }

        int? Id(JsonElement e, string where)
        {
            if (!e.TryGetProperty("id", out var v)) return null;
            var id = v.GetInt32();
            if (!_ids.Add(id)) throw new AssetLoadException($"{source}: id {id} of {where} is used twice");
            return id;
        }

        /// <summary>Every {"ref": id} must name an id of this tree; a dangling one is logged (it reads as null).</summary>
        public void CheckReferences(List<ObjectTemplate> roots)
        {
            foreach (var o in roots) Check(o);
            void Check(ObjectTemplate o)
            {
                foreach (var f in o.TransformFields.Concat(o.Components.SelectMany(c => c.Fields))) CheckValue(f.Value, f.Field.Name);
                foreach (var c in o.Children) Check(c);
            }
            void CheckValue(JsonElement v, string field)
            {
                if (v.ValueKind == JsonValueKind.Array) foreach (var i in v.EnumerateArray()) CheckValue(i, field);
                else if (v.ValueKind == JsonValueKind.Object)
                {
                    if (v.TryGetProperty("ref", out var r) && r.TryGetInt32(out var id) && !_ids.Contains(id))
                        Log.Error($"{source}: field {field} refers to id {id}, which is not in the tree");
                    foreach (var p in v.EnumerateObject()) CheckValue(p.Value, field);
                }
            }
        }

        static string? Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        Vector3? Vec3(JsonElement e, string key, string path)
        {
            if (!e.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new AssetLoadException($"{source}: {key} of {path} needs 3 numbers");
            return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        }

        Quaternion Rotation(JsonElement v, string path) => v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() switch
        {
            3 => Rotations.Euler(new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle())),
            4 => Quaternion.Normalize(new Quaternion(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle())),
            _ => throw new AssetLoadException($"{source}: rotation of {path} needs 3 (Euler) or 4 (quaternion) numbers"),
        } : throw new AssetLoadException($"{source}: rotation of {path} needs an array");
    }
}
