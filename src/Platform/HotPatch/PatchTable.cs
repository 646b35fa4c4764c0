namespace Platform.HotPatch;

/// <summary>
/// The table that every woven method asks on entry: <see cref="active"/> at its slot says whether a patch is
/// registered, and only then does the method call <see cref="Invoke"/> (or <see cref="InvokeVoid"/>) with its
/// instance and boxed arguments and return the patch's result instead of running its body. The check is one array
/// read and a branch. Patches are registered and cleared on the main thread only, as every patched method runs there.
/// </summary>
public static class PatchTable
{
    /// <summary>The most methods one woven assembly may have; the weaver refuses an assembly with more.</summary>
    public const int Capacity = 1 << 17;

    /// <summary>Read by the woven entry checks; written only through <see cref="Set"/> and <see cref="Clear"/>.</summary>
    public static readonly bool[] active = new bool[Capacity];

    static readonly Func<object?, object?[], object?>?[] Patches = new Func<object?, object?[], object?>?[Capacity];

    public static void Set(int slot, Func<object?, object?[], object?> patch)
    {
        Patches[slot] = patch;
        active[slot] = true;
    }

    /// <summary>Removes every patch: every method runs its own body again.</summary>
    public static void Clear()
    {
        Array.Clear(active);
        Array.Clear(Patches);
    }

    /// <summary>Runs the patch of a method with a result and gives the result as the method's return type.</summary>
    public static object? Invoke(int slot, RuntimeTypeHandle returnType, object? self, object?[] args)
    {
        var result = Run(slot, self, args);
        return ResultConversion.To(Type.GetTypeFromHandle(returnType)!, result);
    }

    public static void InvokeVoid(int slot, object? self, object?[] args) => Run(slot, self, args);

    static object? Run(int slot, object? self, object?[] args) =>
        (Patches[slot] ?? throw new InvalidOperationException($"no patch at slot {slot}"))(self, args);
}
