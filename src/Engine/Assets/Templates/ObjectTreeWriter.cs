using System.Text.Json;

namespace Engine.Assets.Templates;

/// <summary>Writes live objects in the template and scene JSON form that <see cref="ObjectTreeReader"/> reads.</summary>
public static class ObjectTreeWriter
{
    static readonly JsonWriterOptions Options = new() { Indented = true };

    /// <summary>A template: {"root": ...} of <paramref name="root"/> and everything below it.</summary>
    public static byte[] WriteTemplate(GameObject root) => Write([root], "root", single: true);

    /// <summary>A scene: {"objects": [...]} of the given roots in order.</summary>
    public static byte[] WriteScene(IEnumerable<GameObject> roots) => Write(roots.ToList(), "objects", single: false);

    static byte[] Write(List<GameObject> roots, string key, bool single)
    {
        var ctx = new Context(roots);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            w.WritePropertyName(key);
            if (!single) w.WriteStartArray();
            foreach (var r in roots) WriteObject(w, r, ctx);
            if (!single) w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go, Context ctx)
    {
        w.WriteStartObject();
        w.WriteNumber("id", ctx.IdOf(go)!.Value);
        w.WriteString("name", go.name);
        if (!go.activeSelf) w.WriteBoolean("active", false);
        if (go.layer != 0) w.WriteNumber("layer", go.layer);
        if (go.tag != "Untagged") w.WriteString("tag", go.tag);

        var t = go.transform;
        w.WriteStartObject("transform");
        w.WriteNumber("id", ctx.IdOf(t)!.Value);
        if (t.GetType() != typeof(Transform)) w.WriteString("type", t.GetType().Name);
        w.WritePropertyName("position"); FieldCodec.Write(w, t.localPosition, typeof(System.Numerics.Vector3), ctx);
        w.WritePropertyName("rotation"); FieldCodec.Write(w, t.localRotation, typeof(System.Numerics.Quaternion), ctx);
        w.WritePropertyName("scale"); FieldCodec.Write(w, t.localScale, typeof(System.Numerics.Vector3), ctx);
        WriteFields(w, t, ctx);
        w.WriteEndObject();

        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteNumber("id", ctx.IdOf(c)!.Value);
            w.WriteString("type", c.GetType().Name);
            if (c is Behaviour { enabled: false }) w.WriteBoolean("enabled", false);
            WriteFields(w, c, ctx);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        if (t.childCount > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < t.childCount; i++) WriteObject(w, t.GetChild(i).gameObject, ctx);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void WriteFields(Utf8JsonWriter w, Component c, Context ctx)
    {
        var fields = SavedFields.Of(c.GetType());
        if (fields.Length == 0) return;
        w.WriteStartObject("fields");
        foreach (var f in fields)
        {
            w.WritePropertyName(FieldCodec.KeyOf(f));
            ctx.Where = $"{c.name} {c.GetType().Name}.{FieldCodec.KeyOf(f)}";
            FieldCodec.Write(w, f.GetValue(c), f.FieldType, ctx);
        }
        w.WriteEndObject();
    }

    sealed class Context : ITemplateWriteContext
    {
        readonly Dictionary<EngineObject, int> _ids = new(ReferenceEqualityComparer.Instance);
        public string Where = "";

        public Context(List<GameObject> roots)
        {
            int next = 1;
            foreach (var root in roots)
                foreach (var t in root.transform.SelfAndDescendants())
                {
                    _ids[t.gameObject] = next++;
                    foreach (var c in t.gameObject.Components) if (!c.IsDestroyed) _ids[c] = next++;
                }
        }

        public int? IdOf(EngineObject obj) => _ids.TryGetValue(obj, out var id) ? id : null;
        public void Warn(string message) => Log.Warning($"writing {Where}: {message}");
    }
}
