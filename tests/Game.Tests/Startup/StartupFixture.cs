using Engine;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Profiler;
using TQ.Utility;

namespace Game.Tests.Startup;

/// <summary>A fresh engine, bus and start-up state per test, with nothing created yet: the scenes create it.</summary>
public abstract class StartupFixture : IDisposable
{
    protected readonly TestEngine Engine;

    protected StartupFixture(bool developmentBuild = false)
    {
        Engine = new TestEngine(developmentBuild);
        Game.Tests.Core.RunState.Reset();
        PackageSettings.Reset();
        PUtil.ResetStartUpState();
        PVersion.Reset();
        CustomProfilerManager.Reset();
        ProfilerStart.isProfiling = false;
        StartUp.instance = null;
        GlobalGenerator.mapCfgMgr = null;
        Directory.CreateDirectory(App.streamingAssetsPath);
    }

    protected static AppFacade Bus => AppFacade.instance!;

    /// <summary>Registers a built-in scene whose one object "Start" holds the start-up component, then whatever <paramref name="more"/> adds.</summary>
    protected static void RegisterScene(string name, Action<GameObject>? more = null)
        => Scenes.RegisterBuiltIn(name, _ =>
        {
            var go = new GameObject("Start");
            go.AddComponent<GlobalGenerator>();
            more?.Invoke(go);
        });

    public virtual void Dispose()
    {
        AppFacade.luaManager?.lua?.Dispose();
        OutputLogFile.ResetForNewRun();
        GameLog.Reset();
        LuaCommand.ClearFunctions();
        LuaResManager.initialized = false;
        PackageSettings.Reset();
        PUtil.ResetStartUpState();
        CustomProfilerManager.Reset();
        Engine.Dispose();
    }
}
