using Engine;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Core;

/// <summary>A fresh engine and bus per test, with the persistent "GameManager" object and the facade of the run.</summary>
public abstract class FrameworkFixture : IDisposable
{
    protected readonly TestEngine Engine = new();
    protected readonly GameObject GameManagerObject;

    protected FrameworkFixture()
    {
        Game.Tests.Core.RunState.Reset();
        GameManagerObject = new GameObject("GameManager");
        EngineObject.KeepAcrossScenes(GameManagerObject);
    }

    protected static AppFacade App => AppFacade.instance!;

    /// <summary>
    /// Starts the game's Lua host on the test's own copy of the fixture scripts' "main.lua" (in "lua/" of the test's
    /// folder); gives that folder.
    /// </summary>
    protected string AddLuaHost()
    {
        var scripts = Path.Combine(Engine.Root, "lua") + "/";
        Directory.CreateDirectory(scripts);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Core", "scripts", "main.lua"), scripts + "main.lua");
        LuaManager.luaScriptDir = scripts;
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
        return scripts;
    }

    public virtual void Dispose()
    {
        OutputLogFile.ResetForNewRun();
        GameLog.Reset();
        LuaCommand.ClearFunctions();
        AppFacade.luaManager?.lua?.Dispose();
        LuaResManager.initialized = false;
        Engine.Dispose();
    }
}

/// <summary>A listening component whose names and reactions each test chooses.</summary>
public class Listener : UIPage
{
    public static string[] NextMessages = [];
    public readonly List<string> Heard = new();
    public Action<Listener, IMessage>? React;
    public bool Handles;

    string[] _messages = NextMessages;

    public override string[]? messages => _messages;

    public override void OnMessage(IMessage message)
    {
        Heard.Add(message.name);
        React?.Invoke(this, message);
        if (Handles) message.handled = true;
    }

    public static Listener On(GameObject go, params string[] names)
    {
        NextMessages = names;
        return go.AddComponent<Listener>();
    }
}
