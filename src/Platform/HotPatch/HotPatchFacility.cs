using System.Reflection;
using Engine;
using Platform.Lua;

namespace Platform.HotPatch;

/// <summary>
/// Loads method patches and runs them. A patch is accepted only when its container's signature verifies with the
/// configured public key and every method it names is in the woven assembly's map; then each replacing function is
/// compiled in the facility's own Lua state and registered in <see cref="PatchTable"/>, all of the patch's methods
/// or none. Main thread only; disposing the facility clears the table and closes its state.
/// </summary>
public sealed class HotPatchFacility : IDisposable
{
    readonly string? _publicKey;
    readonly MethodMap _map;
    readonly LuaState _lua = new();
    readonly List<IDisposable> _functions = new();

    public HotPatchFacility(string? publicKey, MethodMap map)
    {
        _publicKey = publicKey;
        _map = map;
        _lua.Start();
    }

    /// <summary>Methods registered by the patches loaded so far.</summary>
    public int patchedCount { get; private set; }

    /// <summary>
    /// The map of a woven assembly: the copy the weaver embeds, else the file beside the assembly; an assembly
    /// without either (not woven) has an empty map, logged.
    /// </summary>
    public static MethodMap MapOf(Assembly assembly)
    {
        var file = MethodMap.FileOf(assembly.Location);
        try
        {
            using var embedded = assembly.GetManifestResourceStream(MethodMap.Resource);
            if (embedded is not null) return MethodMap.Read(new StreamReader(embedded).ReadToEnd());
            return MethodMap.Read(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"hot patch: the method map {file} cannot be read ({e.Message}); no method can be patched");
            return new MethodMap();
        }
    }

    /// <summary>
    /// Loads one patch file from the stream. A refused patch throws <see cref="PatchRefusedException"/> and leaves
    /// every method as it was. The check is never skipped: a caller asking for no check is refused.
    /// </summary>
    public void Load(Stream stream, bool check)
    {
        if (!check) throw new PatchRefusedException("patches are loaded only with their signature checked");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var entries = PatchFile.Open(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), _publicKey);

        var compiled = new List<(int slot, NLua.LuaFunction function)>();
        try
        {
            foreach (var entry in entries)
            {
                if (!_map.TryGet(entry.method, out var slot, out var signature))
                    throw new PatchRefusedException($"method {MethodMap.NumberText(entry.method)} is not a method of this build");
                object?[] results;
                try { results = _lua.DoString(entry.function, "patch " + MethodMap.NumberText(entry.method)); }
                catch (Exception e) when (e is NLua.Exceptions.LuaException or LuaCallException)
                {
                    throw new PatchRefusedException($"the function for {signature} does not compile: {e.Message}");
                }
                if (results.Length == 0 || results[0] is not NLua.LuaFunction function)
                    throw new PatchRefusedException($"the chunk for {signature} does not return a function");
                compiled.Add((slot, function));
            }
        }
        catch
        {
            foreach (var (_, function) in compiled) function.Dispose();
            throw;
        }
        foreach (var (slot, function) in compiled)
        {
            _functions.Add(function);
            PatchTable.Set(slot, (self, args) => Call(function, self, args));
        }
        patchedCount += compiled.Count;
    }

    static object? Call(NLua.LuaFunction function, object? self, object?[] args)
    {
        var all = new object?[args.Length + 1];
        all[0] = self;
        args.CopyTo(all, 1);
        try
        {
            var results = function.Call(all);
            return results is { Length: > 0 } ? results[0] : null;
        }
        catch (NLua.Exceptions.LuaException e)
        {
            // A patch that fails gives the method's default result; the caller goes on.
            Log.Error("hot patch: a patch function failed: " + e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        PatchTable.Clear();
        foreach (var f in _functions) f.Dispose();
        _functions.Clear();
        _lua.Dispose();
    }
}
