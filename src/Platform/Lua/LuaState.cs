using System.Text;
using Engine;
using KeraLua;
using NLua;
using NLua.Exceptions;

namespace Platform.Lua;

/// <summary>
/// One Lua 5.4 state with the binding layer around it: script search paths, files and chunks run with Lua's
/// traceback, functions and tables looked up by dotted path, the exported classes, the table of objects handed
/// to Lua and the delegate factories.
/// </summary>
public sealed class LuaState : IDisposable
{
    internal const int NoRef = -2;
    internal const int MultipleResults = -1;
    public const string DefaultChunkName = "LuaState.cs";

    static readonly KeraLua.LuaFunction TracebackHandler = AddTraceback;

    // Weak on both sides: a state that is gone leaves no entry, so nothing here outlives its world.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<NLua.Lua, LuaState> Owners = new();

    readonly NLua.Lua _lua;
    readonly List<string> _searchPaths = new();
    readonly int _errorHandlerRef;
    readonly int _boundCalls;

    public LuaState()
    {
        _lua = new NLua.Lua();
        L = _lua.State;
        // The scripts' texts are Chinese: strings cross between Lua and C# as UTF-8, not the binding's ASCII default.
        L.Encoding = Encoding.UTF8;
        var delegateMembers = new LuaDelegateMembers(this);
        _boundCalls = LuaBoundCalls.Install(_lua, delegateMembers.TryWrite);
        L.PushCFunction(TracebackHandler);
        _errorHandlerRef = L.Ref(LuaRegistry.Index);
        objects = new LuaObjectTable(_lua);
        classes = new LuaClassRegistry(this);
        delegates = new LuaDelegates(this);
        sandbox = LuaSandbox.Install(this);
        Owners.AddOrUpdate(_lua, this);
    }

    public KeraLua.Lua L { get; }
    public NLua.Lua Interpreter => _lua;

    /// <summary>The interpreter that <paramref name="value"/> lives in, so a bound call can make tables beside it.</summary>
    public static NLua.Lua? InterpreterOf(NLua.LuaBase value) => NLuaInternals.OwnerOf(value);

    /// <summary>The live state a table or function belongs to; null once that state is disposed.</summary>
    public static LuaState? Of(NLua.LuaBase value) =>
        NLuaInternals.OwnerOf(value) is { } owner && Owners.TryGetValue(owner, out var state) && !state.IsDisposed ? state : null;
    public LuaObjectTable objects { get; }
    public LuaClassRegistry classes { get; }
    public LuaDelegates delegates { get; }
    /// <summary>The folders the scripts' file functions may reach.</summary>
    public LuaSandbox sandbox { get; }
    public bool IsStarted { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Where failures of calls that have no caller to throw to (delegates, frame events, routines) are reported.</summary>
    public Action<Exception> ReportError { get; set; } = static e => Log.Exception(e, "Lua");

    /// <summary>Adds a folder that files and modules are looked up in, in the order added.</summary>
    public void AddSearchPath(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!full.EndsWith('/')) full += "/";
        if (!_searchPaths.Contains(full)) _searchPaths.Add(full);
        if (IsStarted) ApplyPackagePath();
    }

    /// <summary>Makes the search paths the places <c>require</c> looks in; the state then serves calls.</summary>
    public void Start()
    {
        ApplyPackagePath();
        IsStarted = true;
    }

    void ApplyPackagePath()
    {
        var sb = new StringBuilder();
        foreach (var p in _searchPaths)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(p).Append("?.lua;").Append(p).Append("?/init.lua");
        }
        L.GetGlobal("package");
        L.PushString(sb.ToString());
        L.SetField(-2, "path");
        L.Pop(1);
    }

    /// <summary>
    /// Runs a script file found in the search paths (a name without extension also matches "name.lua");
    /// gives the chunk's results. A name that leaves its folder is refused.
    /// </summary>
    public object?[] DoFile(string fileName)
    {
        var path = ResolveFile(fileName) ?? throw new FileNotFoundException($"Lua file \"{fileName}\" not found in the script search paths", fileName);
        return Run(File.ReadAllBytes(path), "@" + fileName);
    }

    public object?[] DoString(string chunk, string chunkName = DefaultChunkName) => Run(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>The full path of a script in the search paths, or null.</summary>
    public string? ResolveFile(string fileName)
    {
        foreach (var folder in _searchPaths)
        {
            if (!FolderPath.TryResolve(folder, fileName, out var candidate, out var reason))
            {
                Log.Error($"Lua file \"{fileName.Replace("\0", "\\0")}\" refused: it leaves the script folder ({reason})");
                return null;
            }
            if (File.Exists(candidate)) return candidate;
            if (Path.GetExtension(fileName).Length == 0 && File.Exists(candidate + ".lua")) return candidate + ".lua";
        }
        return null;
    }

    object?[] Run(byte[] chunk, string chunkName)
    {
        ThrowIfDisposed();
        int b = L.GetTop();
        PushErrorHandler();
        var status = L.LoadBuffer(chunk, chunkName);
        if (status == LuaStatus.OK) status = L.PCall(0, MultipleResults, b + 1);
        if (status != LuaStatus.OK)
        {
            var error = PopError();
            L.SetTop(b);
            throw new LuaCallException(chunkName.TrimStart('@'), error.message, error.inner);
        }
        int n = L.GetTop() - b - 1;
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaValues.To<object>(this, b + 2 + i);
        L.SetTop(b);
        return results;
    }

    /// <summary>The function at a dotted path ("tq.onMessageOld"), or null; a miss is reported when asked.</summary>
    public LuaFunctionRef? GetFunction(string path, bool reportMissing = true)
    {
        ThrowIfDisposed();
        int b = L.GetTop();
        if (PushPath(path) != LuaType.Function)
        {
            L.SetTop(b);
            if (reportMissing) Log.Warning($"Lua function \"{path}\" not found");
            return null;
        }
        int reference = L.Ref(LuaRegistry.Index);
        L.SetTop(b);
        return new LuaFunctionRef(this, reference, path);
    }

    /// <summary>A handle on a function a script handed over (for a protected call with Lua's traceback); dispose it when done.</summary>
    public LuaFunctionRef Hold(NLua.LuaFunction function, string name)
    {
        ThrowIfDisposed();
        int b = L.GetTop();
        _lua.Push(function);
        int reference = L.Ref(LuaRegistry.Index);
        L.SetTop(b);
        return new LuaFunctionRef(this, reference, name);
    }

    /// <summary>
    /// A handle that calls whatever function the dotted path names at the time of each call; its keys are made
    /// once, so a call by the handle allocates nothing. A path that names nothing at a call fails that call with
    /// <see cref="LuaFunctionMissingException"/>.
    /// </summary>
    public LuaFunctionRef GetFunctionByPath(string path)
    {
        ThrowIfDisposed();
        var segments = path.Split('.');
        var keys = new int[segments.Length];
        for (int i = 0; i < segments.Length; i++)
        {
            L.PushString(segments[i]);
            keys[i] = L.Ref(LuaRegistry.Index);
        }
        return new LuaFunctionRef(this, keys, path);
    }

    /// <summary>The table at a dotted path ("tq.configs"), or null; a miss is reported when asked.</summary>
    public LuaTable? GetTable(string path, bool reportMissing = true)
    {
        ThrowIfDisposed();
        int b = L.GetTop();
        LuaTable? table = PushPath(path) == LuaType.Table ? _lua.Pop() as LuaTable : null;
        L.SetTop(b);
        if (table is null && reportMissing) Log.Warning($"Lua table \"{path}\" not found");
        return table;
    }

    /// <summary>Pushes the value at a dotted path; nil when a step of the path is not a table.</summary>
    LuaType PushPath(string path)
    {
        int start = 0;
        bool first = true;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            var key = dot < 0 ? path[start..] : path[start..dot];
            LuaType type;
            if (first) type = L.GetGlobal(key);
            else
            {
                type = L.GetField(-1, key);
                L.Remove(-2);
            }
            first = false;
            if (dot < 0) return type;
            if (type != LuaType.Table)
            {
                L.Pop(1);
                L.PushNil();
                return LuaType.Nil;
            }
            start = dot + 1;
        }
    }

    public void SetGlobal<T>(string name, T value)
    {
        ThrowIfDisposed();
        LuaValues.Push(this, value);
        L.SetGlobal(name);
    }

    /// <summary>A request to Lua's collector (for example <see cref="LuaGC.Count"/> for the heap in KB).</summary>
    public int GC(LuaGC what, int data) => L.GarbageCollector(what, data);

    internal void PushErrorHandler() => L.RawGetInteger(LuaRegistry.Index, _errorHandlerRef);

    /// <summary>The registry slot of the traceback handler that protected calls run with.</summary>
    internal int ErrorHandlerRef => _errorHandlerRef;

    /// <summary>Takes the error value off the stack: Lua's text, or the C# exception a bound member threw.</summary>
    internal (string message, Exception? inner) PopError()
    {
        if (L.Type(-1) == LuaType.String)
        {
            var text = L.ToString(-1, false);
            L.Pop(1);
            return (text, null);
        }
        var value = _lua.Pop();
        if (value is Exception e)
        {
            var cause = e is LuaScriptException { InnerException: { } inner } ? inner : e;
            return ($"{cause.GetType().Name}: {cause.Message}", cause);
        }
        return (value?.ToString() ?? "error without a message", null);
    }

    static int AddTraceback(IntPtr statePtr)
    {
        var state = KeraLua.Lua.FromIntPtr(statePtr);
        if (state.Type(1) == LuaType.String) state.Traceback(state, state.ToString(1, false), 1);
        return 1;
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Owners.Remove(_lua);
        _lua.Dispose();
        LuaBoundCalls.Uninstall(_boundCalls);
    }
}
