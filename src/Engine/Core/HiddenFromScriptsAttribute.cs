namespace Engine;

/// <summary>
/// Marks a class or member that the game's scripts must not reach: raw file writing, reflection helpers and the
/// like, which C# callers use but which would let a script step outside what its sandbox allows. The Lua binding
/// layer exports no class so marked and refuses reads, writes and calls of a member so marked.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class HiddenFromScriptsAttribute : Attribute;
