namespace Engine;

/// <summary>Marks a non-public field as part of a component's saved state: copied by instantiate, written into templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
