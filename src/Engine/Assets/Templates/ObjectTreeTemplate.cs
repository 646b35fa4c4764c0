using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Assets.Templates;

/// <summary>A parsed object tree (a template's single root or a scene's roots), ready to build live objects from, any number of times.</summary>
public sealed class ObjectTreeTemplate
{
    internal ObjectTreeTemplate(string source, IReadOnlyList<ObjectTemplate> roots, IReadOnlyDictionary<(string, Type), Asset?> assets)
    {
        Source = source;
        Roots = roots;
        Assets = assets;
    }

    /// <summary>What the tree was read from, for messages.</summary>
    public string Source { get; }
    public IReadOnlyList<ObjectTemplate> Roots { get; }

    /// <summary>The assets the tree references, loaded with it so that later builds need no open bundle.</summary>
    internal IReadOnlyDictionary<(string reference, Type type), Asset?> Assets { get; }

    public int ObjectCount => Roots.Sum(Count);
    static int Count(ObjectTemplate o) => 1 + o.Children.Sum(Count);
}

/// <summary>One object of a template: its flags, transform, components and children.</summary>
public sealed record ObjectTemplate(
    int? Id, string Name, bool Active, int Layer, string Tag,
    Type TransformType, int? TransformId, Vector3 Position, Quaternion Rotation, Vector3 Scale,
    IReadOnlyList<FieldTemplate> TransformFields,
    IReadOnlyList<ComponentTemplate> Components, IReadOnlyList<ObjectTemplate> Children);

/// <summary>One component of a template object, of an allow-listed type.</summary>
public sealed record ComponentTemplate(int? Id, Type Type, bool Enabled, IReadOnlyList<FieldTemplate> Fields);

/// <summary>
/// A saved field and its stored value, set on every build's copy of its component: converted once when read where
/// builds can share the value, else (lists, records) converted afresh for every build.
/// </summary>
public abstract class FieldTemplate
{
    private protected FieldTemplate(FieldInfo field) => Field = field;

    public FieldInfo Field { get; }

    /// <summary>The id a scene reference names, or null.</summary>
    internal virtual int? ReferencedId => null;

    /// <summary>The JSON that every build converts afresh, or null for a value converted once.</summary>
    internal virtual JsonElement? Json => null;

    /// <summary>Sets the value on <paramref name="target"/>, resolving references through <paramref name="ctx"/>; throws as <see cref="FieldCodec.Read"/> does.</summary>
    internal abstract void Apply(object target, ITemplateReadContext ctx);
}
