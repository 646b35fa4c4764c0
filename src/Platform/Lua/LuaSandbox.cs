using Engine;
using KeraLua;

namespace Platform.Lua;

/// <summary>
/// What the scripts may reach of the machine. Gone: running programs (<c>os.execute</c>, <c>io.popen</c>), native
/// libraries (<c>package.loadlib</c>, the C module searchers), leaving the process (<c>os.exit</c>), the environment
/// and locale (<c>os.getenv</c>, <c>os.setlocale</c>), temporary files, NLua's assembly loading and free type
/// import, and compiled chunks through <c>load</c>, <c>loadfile</c> and <c>dofile</c> (they take source text only).
/// Confined by the engine's <see cref="FolderPath"/> rule: <c>io.open</c>, <c>io.lines</c>, <c>loadfile</c> and
/// <c>dofile</c> read inside the readable folders, write only inside the writable ones; <c>os.remove</c> and
/// <c>os.rename</c> work inside the writable folders; <c>require</c> finds Lua files only in the script search paths.
/// <c>luanet.import_type</c> gives only the classes the binding layer exported. The <c>debug</c> calls that reach
/// upvalues, locals, the registry or raw metatables are gone (they would hand back the unconfined functions);
/// <c>debug.traceback</c>, <c>debug.getinfo</c> and the hooks stay. A relative file name is taken from the first
/// writable folder.
/// </summary>
public sealed class LuaSandbox
{
    readonly LuaState _state;
    readonly KeraLua.LuaFunction _resolve;
    readonly KeraLua.LuaFunction _module;
    readonly KeraLua.LuaFunction _importType;

    /// <summary>Folders the scripts may read files in (the writable ones count too).</summary>
    public List<string> ReadableFolders { get; } = new();

    /// <summary>Folders the scripts may write, remove and rename files in.</summary>
    public List<string> WritableFolders { get; } = new();

    const string Installer = """
        local resolve, findModule, importType = ...
        -- The type of a class the script already holds (an exported class table), for calls that take a type.
        local rawCtype = luanet.ctype
        local type, error, tostring, ipairs, select = type, error, tostring, ipairs, select
        local rawOpen, rawLines, rawInput, rawOutput = io.open, io.lines, io.input, io.output
        local rawRemove, rawRename, rawLoadfile, rawLoad = os.remove, os.rename, loadfile, load

        local function writes(mode) return type(mode) == "string" and mode:find("[wa+]") ~= nil end

        function io.open(name, mode)
          local full, problem = resolve(name, writes(mode))
          if not full then return nil, problem end
          return rawOpen(full, mode)
        end
        function io.lines(name, ...)
          if name == nil then return rawLines() end
          local full, problem = resolve(name, false)
          if not full then error(problem, 2) end
          return rawLines(full, ...)
        end
        function io.input(file)
          if type(file) == "string" then error("io.input: give an open file (io.open), not a name", 2) end
          return rawInput(file)
        end
        function io.output(file)
          if type(file) == "string" then error("io.output: give an open file (io.open), not a name", 2) end
          return rawOutput(file)
        end
        io.popen, io.tmpfile = nil, nil

        function os.remove(name)
          local full, problem = resolve(name, true)
          if not full then return nil, problem end
          return rawRemove(full)
        end
        function os.rename(from, to)
          local a, problem = resolve(from, true)
          if not a then return nil, problem end
          local b, problem2 = resolve(to, true)
          if not b then return nil, problem2 end
          return rawRename(a, b)
        end
        os.execute, os.exit, os.getenv, os.setlocale, os.tmpname = nil, nil, nil, nil, nil

        -- Scripts load source text only: crafted bytecode can break the interpreter. Modules found by require
        -- come from the script folders, whose files the updater verified, and may be compiled. A mode without
        -- "t" allows no text, so nothing at all here.
        local function textOnly(mode)
          if mode == nil or type(mode) == "string" and mode:find("t", 1, true) then return "t" end
          return nil, "attempt to load a text chunk (mode is '" .. tostring(mode) .. "'); compiled chunks are not allowed"
        end
        -- Lua takes a given nil as the chunk's environment, so env goes on only when the caller gave one: a
        -- chunk loaded without it sees the globals.
        function load(chunk, name, mode, ...)
          local text, problem = textOnly(mode)
          if not text then return nil, problem end
          if select("#", ...) > 0 then return rawLoad(chunk, name, text, (...)) end
          return rawLoad(chunk, name, text)
        end
        function loadfile(name, mode, ...)
          if name == nil then return nil, "loadfile: a file name is expected" end
          local text, modeProblem = textOnly(mode)
          if not text then return nil, modeProblem end
          local full, problem = resolve(name, false)
          if not full then return nil, problem end
          if select("#", ...) > 0 then return rawLoadfile(full, text, (...)) end
          return rawLoadfile(full, text)
        end
        function dofile(name)
          if name == nil then error("dofile: a file name is expected", 2) end
          local full, problem = resolve(name, false)
          if not full then error(problem, 2) end
          local chunk, loadProblem = rawLoadfile(full, "t")
          if not chunk then error(loadProblem, 2) end
          return chunk()
        end

        package.loadlib, package.searchpath = nil, nil
        package.cpath = ""
        local searchers = package.searchers
        local preload = searchers[1]
        for i = #searchers, 1, -1 do searchers[i] = nil end
        searchers[1] = preload
        searchers[2] = function(name)
          local full, problem = findModule(name)
          if not full then return "\n\t" .. tostring(problem) end
          local chunk, loadProblem = rawLoadfile(full)
          if not chunk then error(loadProblem, 0) end
          return chunk, full
        end

        luanet = { import_type = importType, ctype = rawCtype }

        -- The raw functions above live on as upvalues; the debug calls that reach upvalues, locals or the
        -- registry would hand them back.
        for _, name in ipairs({ "getupvalue", "setupvalue", "upvaluejoin", "upvalueid", "getlocal", "setlocal",
                                "getregistry", "setmetatable", "getuservalue", "setuservalue" }) do
          debug[name] = nil
        end
        """;

    LuaSandbox(LuaState state)
    {
        _state = state;
        _resolve = Resolve;
        _module = FindModule;
        _importType = ImportType;
    }

    internal static LuaSandbox Install(LuaState state)
    {
        var sandbox = new LuaSandbox(state);
        var L = state.L;
        int top = L.GetTop();
        if (L.LoadString(Installer, "=sandbox") != LuaStatus.OK)
            throw new InvalidOperationException($"the Lua sandbox does not compile: {L.ToString(-1)}");
        L.PushCFunction(sandbox._resolve);
        L.PushCFunction(sandbox._module);
        L.PushCFunction(sandbox._importType);
        if (L.PCall(3, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"the Lua sandbox failed to install: {L.ToString(-1)}");
        L.SetTop(top);
        return sandbox;
    }

    /// <summary>resolve(name, writing): the full path, or nil and why. Never raises.</summary>
    int Resolve(IntPtr statePtr)
    {
        var L = KeraLua.Lua.FromIntPtr(statePtr);
        try
        {
            var name = L.Type(1) == LuaType.String ? L.ToString(1, false) : null;
            bool writing = L.ToBoolean(2);
            if (ResolveFile(name, writing, out var full, out var problem)) L.PushString(full);
            else
            {
                Log.Warning($"Lua: file \"{name?.Replace("\0", "\\0")}\" refused: {problem}");
                L.PushNil();
                L.PushString(problem);
                return 2;
            }
            return 1;
        }
        catch (Exception e)
        {
            L.PushNil();
            L.PushString($"{e.GetType().Name}: {e.Message}");
            return 2;
        }
    }

    /// <summary>Where a script may touch <paramref name="name"/>, by the folder rule.</summary>
    public bool ResolveFile(string? name, bool writing, out string full, out string problem)
    {
        full = "";
        if (string.IsNullOrEmpty(name)) { problem = "a file name is expected"; return false; }
        var folders = writing ? WritableFolders : WritableFolders.Concat(ReadableFolders);
        problem = writing ? "no folder may be written" : "no folder may be read";
        bool rooted = name[0] is '/' or '\\';
        foreach (var folder in folders)
        {
            if (FolderPath.TryResolve(folder, name, out full, out var reason)) return true;
            problem = reason;
            if (!rooted) return false;
        }
        if (rooted) problem = writing ? "it is outside the folders scripts may write" : "it is outside the folders scripts may read";
        return false;
    }

    /// <summary>findModule(name): the Lua file of a module in the search paths, or nil and why.</summary>
    int FindModule(IntPtr statePtr)
    {
        var L = KeraLua.Lua.FromIntPtr(statePtr);
        try
        {
            var name = L.Type(1) == LuaType.String ? L.ToString(1, false) : "";
            var file = name.Contains('/') || name.Contains('\\') ? null : _state.ResolveFile(name.Replace('.', '/') + ".lua");
            if (file is null)
            {
                L.PushNil();
                L.PushString($"no script \"{name}\" in the script folders");
                return 2;
            }
            L.PushString(file);
            return 1;
        }
        catch (Exception e)
        {
            L.PushNil();
            L.PushString($"{e.GetType().Name}: {e.Message}");
            return 2;
        }
    }

    /// <summary>import_type(name): an exported class by full or simple name, else nil (and a log line).</summary>
    int ImportType(IntPtr statePtr)
    {
        var L = KeraLua.Lua.FromIntPtr(statePtr);
        try
        {
            var name = L.Type(1) == LuaType.String ? L.ToString(1, false) : "";
            if (_state.classes.Find(name) is { } type)
            {
                _state.classes.PushClass(L, type);
                return 1;
            }
            Log.Warning($"Lua: import_type(\"{name}\") refused: not an exported class");
        }
        catch (Exception e)
        {
            Log.Exception(e, "Lua import_type");
        }
        L.PushNil();
        return 1;
    }
}
