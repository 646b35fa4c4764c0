using System.Collections;
using Engine;
using KeraLua;

namespace Platform.Lua;

/// <summary>
/// Runs Lua functions as engine routines on a host script, through the global table "routine":
/// <c>routine.start(fn, ...)</c> runs fn as a Lua coroutine up to its first wait and gives the routine;
/// <c>routine.keep(fn, ...)</c> does the same for a routine that outlives scene changes; <c>routine.stop(r)</c>
/// stops one. Inside fn, <c>coroutine.yield()</c> waits a frame, <c>coroutine.yield(seconds)</c> waits that many
/// seconds, and yielding an engine wait, operation or routine waits on it. A started routine belongs to the scene
/// that was active when it started and ends when that scene is left (a single load replacing it or an unload), so
/// a level's routines never run on in the next one; a kept one ends only with the host.
/// </summary>
public sealed class LuaRoutines
{
    public const string TableName = "routine";

    /// <summary>The C functions hand back a problem instead of raising it (no long jump over C# frames); Lua raises it.</summary>
    const string Wrappers = """
        local start, keep, stop = ...
        local error = error
        local function check(routine, problem)
          if problem then error(problem, 3) end
          return routine
        end
        return {
          start = function(...) return check(start(...)) end,
          keep = function(...) return check(keep(...)) end,
          stop = function(r) local _, problem = stop(r) if problem then error(problem, 2) end end,
        }
        """;

    readonly LuaState _state;
    readonly Script _host;
    readonly KeraLua.LuaFunction _start;
    readonly KeraLua.LuaFunction _keep;
    readonly KeraLua.LuaFunction _stop;
    /// <summary>Running routines with the scene each belongs to (none for a kept one).</summary>
    readonly List<(Routine routine, int threadRef, Scene? scene)> _running = new();
    readonly Action<Scene> _onSceneLeft;
    readonly HashSet<int> _liveRefs = new();
    /// <summary>Threads inside a resume now (nested when one starts another): never released under their own feet.</summary>
    readonly HashSet<int> _resuming = new();

    LuaRoutines(LuaState state, Script host)
    {
        _state = state;
        _host = host;
        _start = Start;
        _keep = Keep;
        _stop = Stop;
        _onSceneLeft = OnSceneLeft;
    }

    /// <summary>Installs the "routine" table in the state, with <paramref name="host"/> running the routines.</summary>
    public static LuaRoutines Register(LuaState state, Script host)
    {
        var support = new LuaRoutines(state, host);
        var L = state.L;
        int top = L.GetTop();
        if (L.LoadString(Wrappers, "=routine") != LuaStatus.OK)
            throw new InvalidOperationException($"routine wrappers do not compile: {L.ToString(-1)}");
        L.PushCFunction(support._start);
        L.PushCFunction(support._keep);
        L.PushCFunction(support._stop);
        if (L.PCall(3, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"routine wrappers failed: {L.ToString(-1)}");
        L.SetGlobal(TableName);
        L.SetTop(top);
        Scenes.Unloaded += support._onSceneLeft;
        return support;
    }

    public int RunningCount
    {
        get
        {
            ReleaseFinished();
            return _running.Count;
        }
    }

    int Start(IntPtr statePtr) => StartGuarded(statePtr, "routine.start", kept: false);

    int Keep(IntPtr statePtr) => StartGuarded(statePtr, "routine.keep", kept: true);

    int StartGuarded(IntPtr statePtr, string name, bool kept)
    {
        var caller = KeraLua.Lua.FromIntPtr(statePtr);
        try { return StartOn(caller, name, kept); }
        catch (Exception e)
        {
            Log.Exception(e, name);
            return Problem(caller, $"{name}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Ends the routines that belong to a scene being left; their threads go at the next release.</summary>
    void OnSceneLeft(Scene scene)
    {
        if (_state.IsDisposed || !_host.IsAlive())
        {
            Scenes.Unloaded -= _onSceneLeft;
            return;
        }
        int ended = 0;
        // Stopped, not released here: the routine that loaded the next scene may be the one running right now.
        foreach (var (routine, _, owner) in _running.ToArray())
        {
            if (owner != scene || routine.IsDone) continue;
            routine.Stop();
            ended++;
        }
        if (ended > 0) Log.Info($"routines: {ended} of the scene \"{scene.name}\" ended with it");
    }

    static int Problem(KeraLua.Lua caller, string problem)
    {
        caller.PushNil();
        caller.PushString(problem);
        return 2;
    }

    int StartOn(KeraLua.Lua caller, string name, bool kept)
    {
        if (caller.Type(1) != LuaType.Function) return Problem(caller, $"{name}: a function is expected");
        if (!_host.IsAlive())
        {
            Log.Warning($"{name}: the routine host is gone");
            return 0;
        }
        ReleaseFinished();
        int args = caller.GetTop();
        // Made from the main state whichever thread calls: NLua finds its object translator through a thread's
        // main state, and a thread made from a routine's thread would name that routine's instead (so an enum's or a
        // class's tostring there would find none and end the process).
        var main = _state.L;
        var thread = main.NewThread();
        int threadRef = main.Ref(LuaRegistry.Index);
        for (int i = 1; i <= args; i++) caller.PushCopy(i);
        caller.XMove(thread, args);
        _liveRefs.Add(threadRef);
        var routine = _host.StartRoutine(Run(thread, args - 1, threadRef));
        if (routine.IsDone) Release(threadRef);
        else _running.Add((routine, threadRef, kept ? null : Scenes.active));
        _state.Interpreter.Push(routine);
        if (caller.Handle != _state.L.Handle) _state.L.XMove(caller, 1);
        return 1;
    }

    int Stop(IntPtr statePtr)
    {
        var caller = KeraLua.Lua.FromIntPtr(statePtr);
        try
        {
            caller.PushCopy(1);
            if (caller.Handle != _state.L.Handle) caller.XMove(_state.L, 1);
            if (_state.Interpreter.Pop() is Routine routine) routine.Stop();
            ReleaseFinished();
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "routine.stop");
            return Problem(caller, $"routine.stop: {e.GetType().Name}: {e.Message}");
        }
    }

    IEnumerator Run(KeraLua.Lua thread, int args, int threadRef)
    {
        while (!_state.IsDisposed)
        {
            _resuming.Add(threadRef);
            LuaStatus status;
            int results;
            try { status = thread.Resume(_state.L, args, out results); }
            finally { _resuming.Remove(threadRef); }
            args = 0;
            if (status == LuaStatus.Yield)
            {
                object? wait = results > 0 ? WaitOf(thread) : null;
                thread.SetTop(0);
                yield return wait;
                continue;
            }
            if (status != LuaStatus.OK)
            {
                // The failed thread's stack is still there to read: it says where in the script the routine broke.
                _state.L.Traceback(thread, null, 0);
                var where = _state.L.ToString(-1, false);
                _state.L.Pop(1);
                thread.XMove(_state.L, 1);
                var error = _state.PopError();
                _state.ReportError(new LuaCallException(TableName, error.message + "\n" + where, error.inner));
            }
            break;
        }
        Release(threadRef);
    }

    object? WaitOf(KeraLua.Lua thread)
    {
        var type = thread.Type(-1);
        if (type == LuaType.Number) return new WaitSeconds((float)thread.ToNumber(-1));
        if (type == LuaType.Nil) return null;
        thread.XMove(_state.L, 1);
        return _state.Interpreter.Pop();
    }

    void ReleaseFinished()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (!_running[i].routine.IsDone || _resuming.Contains(_running[i].threadRef)) continue;
            Release(_running[i].threadRef);
            _running.RemoveAt(i);
        }
    }

    /// <summary>Lets Lua collect a routine's thread; safe to call twice for one routine.</summary>
    void Release(int threadRef)
    {
        if (_liveRefs.Remove(threadRef) && !_state.IsDisposed) _state.L.Unref(LuaRegistry.Index, threadRef);
    }
}
