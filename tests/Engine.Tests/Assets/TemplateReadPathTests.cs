using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Assets.Templates;

namespace Engine.Tests.Assets;

/// <summary>
/// Templates are read in one streamed pass when their members come in an order where that gives what reading the
/// document gives, and from the document otherwise. Whichever way a file goes, the tree, the messages (and their
/// order) and the failure must be exactly those of the document read.
/// </summary>
public sealed class TemplateReadPathTests : IDisposable
{
    readonly TestEngine _engine = new();

    public TemplateReadPathTests() => ComponentTypes.RegisterAssembly(typeof(Holder).Assembly);

    public void Dispose() => _engine.Dispose();

    const string Holder3 = """{ "type": "Holder", "fields": { "count": 3, "label": "x", "offset": [1, 2, 3], "tint": [1, 0.5, 0.25], "mood": "Angry", "numbers": [4, 5], "settings": { "level": 2, "tags": ["a"], "focus": { "ref": 1 } }, "target": { "ref": 1 }, "Speed": 1.5, "secret": 2 } }""";

    public static TheoryData<string, string> Files => new()
    {
        // The writer's order: id before name, rotation before scale, a component's id before its type.
        { "written", """{ "root": { "id": 1, "name": "R", "layer": 3, "tag": "T", "transform": { "id": 2, "position": [1, 2, 3], "rotation": [0, 0, 0, 1], "scale": [2, 2, 2] }, "components": [ { "id": 3, "type": "Holder", "enabled": false, "fields": { "count": 7, "target": { "ref": 4 } } } ], "children": [ { "id": 4, "name": "C", "active": false } ] } }""" },
        { "every kind", $$"""{ "root": { "id": 1, "name": "R", "components": [ {{Holder3}} ] } }""" },
        { "values that do not fit", """{ "root": { "name": "R", "components": [ { "type": "Holder", "fields": { "count": "many", "label": 5, "offset": [1, 2], "tint": [1, 2, 3, 4, 5], "count": 2.5, "mood": "Sad", "numbers": [1, "x"], "Speed": 1e99, "nonsense": 1, "label": "late" } } ] } }""" },
        { "unknown types", """{ "root": { "name": "R", "transform": { "type": "NoTransform", "position": [0, 1, 0] }, "components": [ { "type": "NoSuchThing", "fields": { "x": 1 } }, { "fields": { "x": 1 } }, { "type": 7 }, { "type": "Mover", "fields": { "speed": 2, "owner": { "ref": 99 } } } ] } }""" },
        { "missing assets, twice", """{ "root": { "name": "R", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "gone" }, "material": { "asset": "gone" } } } ], "children": [ { "name": "C", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "gone" }, "material": { "asset": "other" } } } ] } ] } }""" },
        { "rect transform fields", """{ "root": { "name": "R", "transform": { "type": "RectTransform", "fields": { "nothing": 1 } }, "children": [ { "name": "C", "transform": { "fields": { "nothing": 2 }, "type": "RectTransform" } } ] } }""" },
        { "euler rotation, odd members", """{ "extra": [1, {"a": 2}], "root": { "name": "R", "what": { "name": "no" }, "transform": { "rotation": [0, 90, 0], "other": 1 }, "name2": 1 }, "after": true }""" },
        { "components after children", """{ "root": { "name": "R", "children": [ { "name": "C", "components": [ { "type": "Nope" }, { "type": "Holder", "fields": { "icon": { "asset": "gone" } } } ] } ], "components": [ { "type": "Holder", "fields": { "material": { "asset": "gone" } } } ] } }""" },
        { "transform after components", """{ "root": { "name": "R", "components": [ { "type": "Nope" } ], "transform": { "type": "NoTransform" } } }""" },
        { "name last", """{ "root": { "components": [ { "type": "Nope" } ], "name": "Late" } }""" },
        { "no name", """{ "root": { "components": [ { "type": "Nope" } ] } }""" },
        { "name twice", """{ "root": { "name": "A", "name": "B", "components": [ { "type": "Nope" } ] } }""" },
        { "components twice", """{ "root": { "name": "A", "components": [ { "type": "Nope" } ], "components": [ { "type": "Nope2" } ] } }""" },
        { "fields before type", """{ "root": { "name": "A", "components": [ { "fields": { "speed": 1, "bad": 2 }, "type": "Mover" } ] } }""" },
        { "root twice", """{ "root": { "name": "A" }, "root": { "name": "B" } }""" },
        { "id used twice", """{ "root": { "id": 1, "name": "A", "components": [ { "type": "Nope" } ], "children": [ { "id": 1, "name": "B" } ] } }""" },
        { "id not a number", """{ "root": { "name": "A", "id": "1" } }""" },
        { "layer too large", """{ "root": { "name": "A", "layer": 1e10 } }""" },
        { "position of two", """{ "root": { "name": "A", "transform": { "position": [1, 2] } } }""" },
        { "rotation of five", """{ "root": { "name": "A", "transform": { "rotation": [1, 2, 3, 4, 5] } } }""" },
        { "components not a list", """{ "root": { "name": "A", "components": { "type": "Mover" } } }""" },
        { "child not an object", """{ "root": { "name": "A", "components": [ { "type": "Nope" } ], "children": [ 1 ] } }""" },
        { "broken after a message", """{ "root": { "name": "A", "components": [ { "type": "Nope" } ] } """ },
        { "trailing text", """{ "root": { "name": "A", "components": [ { "type": "Nope" } ] } } x""" },
        { "comments", """{ "root": { "name": "A", /* note */ "components": [ { "type": "Nope" }, ], }, }""" },
        { "no root", """{ "objects": [] }""" },
        { "not an object", """[1, 2]""" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void StreamedRead_GivesTheDocumentReadsTreeMessagesAndFailure(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var source = $"read-path {name}.prefab";
        var streamed = Outcome(() => ObjectTreeReader.ReadTemplate(bytes, source, new NoAssets()), source);
        var document = Outcome(() =>
        {
            var tree = ObjectTreeReader.ReadDocument(bytes, source, new NoAssets(), "root");
            return tree.Roots.Count == 1 ? tree : throw new AssetLoadException($"template {source} needs exactly one root object");
        }, source);
        Assert.Equal(document, streamed);
    }

    [Fact]
    public void Scene_IsReadTheSameWayEitherPath()
    {
        var bytes = """{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "Mover", "fields": { "owner": { "ref": 3 } } } ] }, { "id": 2, "name": "B", "children": [ { "id": 3, "name": "C", "components": [ { "type": "Nope" } ] } ] } ] }"""u8.ToArray();
        var source = "read-path scene.scene";
        var streamed = Outcome(() => ObjectTreeReader.ReadScene(bytes, source, new NoAssets()), source);
        var document = Outcome(() => ObjectTreeReader.ReadDocument(bytes, source, new NoAssets(), "objects"), source);
        Assert.Equal(document, streamed);
        Assert.Contains("C", streamed.tree);
    }

    /// <summary>A dump of the tree (or ""), the messages about this file in order, and the failure (or null).</summary>
    static (string tree, string messages, string? failure) Outcome(Func<ObjectTreeTemplate> read, string source)
    {
        using var log = new OrderedLog(source);
        string tree = "";
        string? failure = null;
        try { tree = Dump(read()); }
        catch (Exception e) when (e is AssetLoadException or InvalidOperationException or FormatException) { failure = $"{e.GetType().Name}: {e.Message}"; }
        return (tree, log.Messages, failure);
    }

    static readonly JsonSerializerOptions DumpOptions = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    static string Dump(ObjectTreeTemplate tree)
    {
        var sb = new StringBuilder();
        foreach (var r in tree.Roots) Dump(r, 0);
        return sb.ToString();

        void Dump(ObjectTemplate o, int depth)
        {
            sb.Append(' ', depth * 2).AppendLine($"{o.Id} {o.Name} {o.Active} {o.Layer} {o.Tag} {o.TransformType.Name} {o.TransformId} {o.Position} {o.Rotation} {o.Scale}");
            Fields(o.TransformFields, o.TransformType, depth);
            foreach (var c in o.Components)
            {
                sb.Append(' ', depth * 2 + 1).AppendLine($"{c.Type.Name} {c.Id} {c.Enabled}");
                Fields(c.Fields, c.Type, depth);
            }
            foreach (var child in o.Children) Dump(child, depth + 1);
        }

        void Fields(IReadOnlyList<FieldTemplate> fields, Type type, int depth)
        {
            foreach (var f in fields)
            {
                // The value as a build would set it, on an instance that no constructor has touched.
                var target = RuntimeHelpers.GetUninitializedObject(type);
                f.Apply(target, new NoAssets());
                var value = JsonSerializer.Serialize(f.Field.GetValue(target), DumpOptions);
                sb.Append(' ', depth * 2 + 2).AppendLine($"{f.Field.Name} {f.GetType().Name} {f.ReferencedId} {value}");
            }
        }
    }

    sealed class NoAssets : IAssetResolver, ITemplateReadContext
    {
        public Asset Resolve(string reference, Type type) => throw new AssetLoadException($"no asset \"{reference}\" here");
        public EngineObject? ResolveObject(int id, Type fieldType) => null;
        public Asset? ResolveAsset(string reference, Type type) => null;
    }

    /// <summary>The log lines about one file, in the order they were written; other tests log beside it.</summary>
    sealed class OrderedLog : IDisposable
    {
        readonly string _source;
        readonly List<string> _messages = new();

        public OrderedLog(string source)
        {
            _source = source;
            Log.MessageReceived += OnMessage;
        }

        void OnMessage(string text, string stack, LogType type)
        {
            if (!text.Contains(_source)) return;
            lock (_messages) _messages.Add($"{type}: {text}");
        }

        public string Messages
        {
            get { lock (_messages) return string.Join('\n', _messages); }
        }

        public void Dispose() => Log.MessageReceived -= OnMessage;
    }
}
