using System.Numerics;
using System.Text.Json;

namespace Engine.Assets.Templates;

/// <summary>
/// Reads the JSON form of templates and scenes. A template is {"root": object}, a scene {"objects": [object, ...]};
/// an object is {"id", "name", "active", "layer", "tag", "transform": {"id", "type", "position", "rotation"
/// (Euler degrees or a quaternion), "scale", "fields"}, "components": [{"id", "type", "enabled", "fields"}], "children": [...]}.
/// Component types come from the <see cref="ComponentTypes"/> allow-list; an unknown one is left out and logged.
/// </summary>
public static partial class ObjectTreeReader
{
    public static ObjectTreeTemplate ReadTemplate(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver)
    {
        var tree = Read(json, source, resolver, "root");
        if (tree.Roots.Count != 1) throw new AssetLoadException($"template {source} needs exactly one root object");
        return tree;
    }

    public static ObjectTreeTemplate ReadScene(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver) =>
        Read(json, source, resolver, "objects");

    static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // Files are read in one pass straight into the tree (see ObjectTreeReader.Stream.cs) when their members come in
    // an order that makes that pass do exactly what reading the document does. Anything else (a member given twice,
    // an order that would change which message comes first, comments, any error) is read again from the document,
    // which gives the same tree, messages and failures as always.
    static ObjectTreeTemplate Read(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver, string key)
    {
        var streaming = new Parser(source, resolver, earlier: null);
        if (streaming.TryStream(json.Span, key) is { } tree) return tree;
        return ReadDocument(json, source, resolver, key, streaming);
    }

    /// <summary>Reads the file through a <see cref="JsonDocument"/>: members gathered per object, then read in a fixed order.</summary>
    // The document reads the caller's bytes in place; nothing kept in the tree points into them. Written files have
    // no comments or trailing commas, and the reader is quicker without looking for them: a file is read strictly
    // first and leniently only when that fails, which accepts the same files.
    internal static ObjectTreeTemplate ReadDocument(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver, string key) =>
        ReadDocument(json, source, resolver, key, earlier: null);

    static ObjectTreeTemplate ReadDocument(ReadOnlyMemory<byte> json, string source, IAssetResolver resolver, string key, Parser? earlier)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException)
        {
            try { doc = JsonDocument.Parse(json, Lenient); }
            catch (JsonException e) { throw new AssetLoadException($"{source} is not valid JSON: {e.Message}"); }
        }
        using (doc)
        {
            var parser = new Parser(source, resolver, earlier);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(key, out var top))
                throw new AssetLoadException($"{source} has no \"{key}\"");
            var roots = new List<ObjectTemplate>();
            if (top.ValueKind == JsonValueKind.Array) foreach (var o in top.EnumerateArray()) roots.Add(parser.Object(o));
            else roots.Add(parser.Object(top));
            parser.CheckReferences(roots);
            return new ObjectTreeTemplate(source, roots, parser.Assets);
        }
    }

    sealed partial class Parser(string source, IAssetResolver resolver, Parser? earlier) : ITemplateReadContext
    {
        readonly HashSet<int> _ids = new();
        public readonly Dictionary<(string, Type), Asset?> Assets = new();

        // Assets that failed to resolve, with the reason: a second read of the file after a streamed pass gave up
        // takes the earlier pass's results (and logs the failures again) instead of asking the resolver twice.
        Dictionary<(string, Type), string>? _failed;

        // While streaming, messages wait here: they are logged when the pass succeeds and dropped when it gives up.
        List<(bool error, string text)>? _held;

        void Error(string text)
        {
            if (_held is null) Log.Error(text);
            else _held.Add((true, text));
        }

        void Warning(string text)
        {
            if (_held is null) Log.Warning(text);
            else _held.Add((false, text));
        }

        // Where the parser is, for messages only: they are put together when something is logged.
        readonly List<string> _names = new();
        string? _componentType;
        string _field = "";

        // Whether any stored value may hold a {"ref": id}: a tree of plain values needs no reference check.
        bool _holdsReferences;

        string PathHere() => string.Join('/', _names);
        string WhereHere() => _componentType is null ? PathHere() + " transform" : $"{PathHere()} {_componentType}";

        // Each object's members are gathered in one walk and then read in a fixed order; a member given twice counts once, the last.
        public ObjectTemplate Object(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new AssetLoadException($"{source}: an object under \"{PathHere()}\" is not a JSON object");
            JsonElement nameValue = default, idValue = default, transformValue = default, componentsValue = default, childrenValue = default,
                activeValue = default, layerValue = default, tagValue = default;
            foreach (var p in e.EnumerateObject())
            {
                if (p.NameEquals("name"u8)) nameValue = p.Value;
                else if (p.NameEquals("transform"u8)) transformValue = p.Value;
                else if (p.NameEquals("components"u8)) componentsValue = p.Value;
                else if (p.NameEquals("children"u8)) childrenValue = p.Value;
                else if (p.NameEquals("id"u8)) idValue = p.Value;
                else if (p.NameEquals("active"u8)) activeValue = p.Value;
                else if (p.NameEquals("layer"u8)) layerValue = p.Value;
                else if (p.NameEquals("tag"u8)) tagValue = p.Value;
            }
            var name = Str(nameValue) ?? "GameObject";
            _names.Add(name);
            var id = Id(idValue, ofObject: true);
            var transformType = typeof(Transform);
            int? transformId = null;
            Vector3 position = Vector3.Zero, scale = Vector3.One;
            var rotation = Quaternion.Identity;
            IReadOnlyList<FieldTemplate> transformFields = [];
            if (transformValue.ValueKind == JsonValueKind.Object)
            {
                JsonElement tid = default, type = default, pos = default, scl = default, rot = default, fields = default;
                foreach (var p in transformValue.EnumerateObject())
                {
                    if (p.NameEquals("position"u8)) pos = p.Value;
                    else if (p.NameEquals("rotation"u8)) rot = p.Value;
                    else if (p.NameEquals("scale"u8)) scl = p.Value;
                    else if (p.NameEquals("fields"u8)) fields = p.Value;
                    else if (p.NameEquals("id"u8)) tid = p.Value;
                    else if (p.NameEquals("type"u8)) type = p.Value;
                }
                _componentType = null;
                transformId = Id(tid, ofObject: false);
                if (Str(type) is { } typeName && typeName != nameof(Transform))
                {
                    var found = ComponentTypes.Find(typeName);
                    if (found is not null && typeof(Transform).IsAssignableFrom(found)) transformType = found;
                    else Error($"{source}: object {PathHere()} names unknown transform type \"{typeName}\"; it gets a plain transform");
                }
                position = Vec3(pos, "position") ?? position;
                scale = Vec3(scl, "scale") ?? scale;
                if (rot.ValueKind != JsonValueKind.Undefined) rotation = Rotation(rot);
                transformFields = Fields(fields, transformType);
            }
            ComponentTemplate[] components = [];
            int componentCount = 0;
            if (componentsValue.ValueKind != JsonValueKind.Undefined)
                foreach (var c in componentsValue.EnumerateArray())
                {
                    JsonElement cid = default, type = default, enabledValue = default, fields = default;
                    foreach (var p in c.EnumerateObject())
                    {
                        if (p.NameEquals("type"u8)) type = p.Value;
                        else if (p.NameEquals("fields"u8)) fields = p.Value;
                        else if (p.NameEquals("id"u8)) cid = p.Value;
                        else if (p.NameEquals("enabled"u8)) enabledValue = p.Value;
                    }
                    var (typeName, componentType) = ComponentType(type);
                    _componentType = typeName;
                    var componentId = Id(cid, ofObject: false);
                    if (componentType is null || typeof(Transform).IsAssignableFrom(componentType))
                    {
                        Error($"{source}: object {PathHere()} names unknown component type \"{typeName}\"; loaded without it");
                        continue;
                    }
                    bool enabled = enabledValue.ValueKind != JsonValueKind.False;
                    if (components.Length == 0) components = new ComponentTemplate[componentsValue.GetArrayLength()];
                    components[componentCount++] = new ComponentTemplate(componentId, componentType, enabled, Fields(fields, componentType));
                }
            components = Trimmed(components, componentCount);
            ObjectTemplate[] children = [];
            if (childrenValue.ValueKind != JsonValueKind.Undefined)
            {
                if (childrenValue.ValueKind == JsonValueKind.Array) children = new ObjectTemplate[childrenValue.GetArrayLength()];
                int i = 0;
                foreach (var child in childrenValue.EnumerateArray()) children[i++] = Object(child);
            }
            bool active = activeValue.ValueKind != JsonValueKind.False;
            int layer = layerValue.ValueKind != JsonValueKind.Undefined ? layerValue.GetInt32() : 0;
            _names.RemoveAt(_names.Count - 1);
            return new ObjectTemplate(id, name, active, layer, Str(tagValue) ?? "Untagged", transformType, transformId,
                position, rotation, scale, transformFields, components, children);
        }

        /// <summary>The saved fields of the component being read (<see cref="_componentType"/>, or the transform when null).</summary>
        IReadOnlyList<FieldTemplate> Fields(JsonElement fs, Type type)
        {
            if (fs.ValueKind != JsonValueKind.Object) return [];
            var known = FieldSlot.Of(type);
            var list = new FieldTemplate[fs.GetPropertyCount()];
            int count = 0, next = 0;
            foreach (var p in fs.EnumerateObject())
            {
                if (known.Find(p, ref next) is not { } slot)
                {
                    Warning($"{source}: {WhereHere()} has no saved field \"{p.Name}\"; ignored");
                    continue;
                }
                var key = slot.Key;
                _field = key;
                FieldTemplate value;
                try { value = slot.Read(p.Value, this); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
                {
                    Error($"{source}: {WhereHere()}.{key} cannot be read as {slot.Field.FieldType.Name}: {ex.Message}; left at its default");
                    continue;
                }
                list[count++] = value;
                _holdsReferences |= value.ReferencedId is not null || value.Json is not null;
            }
            return Trimmed(list, count);
        }

        static T[] Trimmed<T>(T[] items, int count)
        {
            if (count < items.Length) Array.Resize(ref items, count);
            return items;
        }

        public EngineObject? ResolveObject(int id, Type fieldType) => null;

        public Asset? ResolveAsset(string reference, Type type)
        {
            var key = (reference, type);
            if (Assets.TryGetValue(key, out var known)) return known;
            Asset? asset = null;
            string? failure = null;
            if (earlier is not null && earlier.Assets.TryGetValue(key, out var found))
            {
                asset = found;
                earlier._failed?.TryGetValue(key, out failure);
            }
            else
            {
                try { asset = resolver.Resolve(reference, type); }
                catch (AssetLoadException e) { failure = e.Message; }
            }
            if (failure is not null)
            {
                (_failed ??= new())[key] = failure;
                Error($"{source}: {WhereHere()}.{_field}: {failure}");
            }
            Assets[key] = asset;
            return asset;
        }

        /// <summary>The id of the object, or of the transform or component being read.</summary>
        int? Id(JsonElement v, bool ofObject)
        {
            if (v.ValueKind == JsonValueKind.Undefined) return null;
            var id = v.GetInt32();
            if (!_ids.Add(id)) throw new AssetLoadException($"{source}: id {id} of {(ofObject ? PathHere() : WhereHere())} is used twice");
            return id;
        }

        /// <summary>Every {"ref": id} must name an id of this tree; a dangling one is logged (it reads as null).</summary>
        public void CheckReferences(List<ObjectTemplate> roots)
        {
            if (!_holdsReferences) return;
            foreach (var o in roots) Check(o);
            void Check(ObjectTemplate o)
            {
                foreach (var f in o.TransformFields) CheckField(f);
                foreach (var c in o.Components) foreach (var f in c.Fields) CheckField(f);
                foreach (var c in o.Children) Check(c);
            }
            void CheckField(FieldTemplate f)
            {
                if (f.ReferencedId is { } id) CheckId(id, f.Field.Name);
                if (f.Json is { } json) CheckValue(json, f.Field.Name);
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
                if (!_ids.Contains(id)) Error($"{source}: field {field} refers to id {id}, which is not in the tree");
            }
        }

        // Components of one type tend to follow each other: the last name found is compared before a new one is made.
        string _lastTypeName = "";
        Type? _lastType;

        (string name, Type? type) ComponentType(JsonElement v)
        {
            if (v.ValueKind == JsonValueKind.String && _lastTypeName.Length > 0 && v.ValueEquals(_lastTypeName)) return (_lastTypeName, _lastType);
            var name = Str(v) ?? "";
            _lastTypeName = name;
            _lastType = ComponentTypes.Find(name);
            return (name, _lastType);
        }

        static string? Str(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        Vector3? Vec3(JsonElement v, string keyName)
        {
            if (v.ValueKind == JsonValueKind.Undefined) return null;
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
