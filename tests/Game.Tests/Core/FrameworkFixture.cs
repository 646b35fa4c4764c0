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
