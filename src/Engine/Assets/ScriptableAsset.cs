using System.Reflection;
using System.Text.Json;
using Engine.Assets.Templates;

namespace Engine.Assets;

/// <summary>
/// A data asset of a script-defined class that keeps its settings in saved fields and may hold run-time state of
/// its own. A stored record {"type": name, "data": {...}} fills the saved fields the way a scene fills a component's
/// (numbers, texts, vectors, records, lists and {"asset": reference} to other assets); the stored type picks the
/// class, which must be the requested one or derive from it, so a field of an abstract kind can hold any of its kinds.
/// </summary>
public abstract class ScriptableAsset : DataAsset
{
    protected ScriptableAsset() : base("", "", "") { }

    static readonly Dictionary<(Type requested, string typeName), Type?> KindByName = new();

    /// <summary>The concrete class of <paramref name="requested"/> (or one deriving from it) named <paramref name="typeName"/>.</summary>
    static Type? KindOf(Type requested, string typeName)
    {
        lock (KindByName)
        {
            if (KindByName.TryGetValue((requested, typeName), out var known)) return known;
            Type? found = null;
            foreach (var t in requested.Assembly.GetTypes())
                if ((t.Name == typeName || t.FullName == typeName) && !t.IsAbstract && requested.IsAssignableFrom(t)
                    && t.GetConstructor(Type.EmptyTypes) is not null)
                {
                    found = t;
                    break;
                }
            return KindByName[(requested, typeName)] = found;
        }
    }

    /// <summary>Makes the asset from its stored type and data; a field that does not read is named in the log and keeps its default.</summary>
    internal static ScriptableAsset Read(string name, string typeName, JsonElement data, Type requested, IAssetResolver resolver)
    {
        var kind = KindOf(requested, typeName)
            ?? throw new AssetLoadException($"data asset {name} holds a {typeName}, which is no kind of {requested.Name}");
        if (data.ValueKind != JsonValueKind.Object) throw new AssetLoadException($"data asset {name}: its data is not an object");
        var asset = (ScriptableAsset)Activator.CreateInstance(kind)!;
        asset.name = name;
        var context = new ReadContext(name, resolver);
        var fields = FieldCodec.FieldsByKey(kind);
        foreach (var p in data.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var field))
            {
                Log.Warning($"data asset {name}: {kind.Name} has no saved field \"{p.Name}\"; ignored");
                continue;
            }
            try { field.SetValue(asset, FieldCodec.Read(p.Value, field.FieldType, context)); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException or KeyNotFoundException)
            {
                Log.Error($"data asset {name}: {p.Name} cannot be read as {field.FieldType.Name}: {e.Message}; left at its default");
            }
        }
        return asset;
    }

    sealed class ReadContext(string name, IAssetResolver resolver) : ITemplateReadContext
    {
        public EngineObject? ResolveObject(int id, Type fieldType)
        {
            Log.Error($"data asset {name}: a data asset holds no scene objects; reference {id} left empty");
            return null;
        }

        public Asset? ResolveAsset(string reference, Type type)
        {
            try { return resolver.Resolve(reference, type); }
            catch (AssetLoadException e)
            {
                Log.Error($"data asset {name}: {e.Message}");
                return null;
            }
        }
    }
}
