using System.Numerics;
using System.Reflection;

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

/// <summary>A saved field and its stored value: converted once when it can be shared between builds, else afresh for every build.</summary>
public sealed class FieldTemplate
{
    internal FieldTemplate(FieldInfo field, FieldValue value)
    {
        Field = field;
        Value = value;
    }

    public FieldInfo Field { get; }
    internal FieldValue Value { get; }
}
