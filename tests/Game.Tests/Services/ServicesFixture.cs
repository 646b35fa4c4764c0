using Engine;
using Engine.Device;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Services;

/// <summary>
/// The manager object with a game manager on a fresh engine, a recording device activity, and the static state of
/// the services back at its start-of-run values.
/// </summary>
public abstract class ServicesFixture : FrameworkFixture
{
    protected readonly GameManager Manager;
    protected readonly DeviceActivity Activity;
    protected readonly List<(string method, object?[] args)> Calls = new();
    protected readonly CapturedLog Log = new();

    protected ServicesFixture()
    {
        PackageSettings.Reset();
        ResetStartUpState();
        PUtil.apkVersion = global::Engine.App.version;
        OutputLogFile.ResetForNewRun();
        Messager.Clear();
        GameManager.platFormID = GameManager.platChannelID = -1;
        Activity = new DeviceActivity(Path.Combine(global::Engine.App.streamingAssetsPath, "none.json"));
        DeviceActivity.current = Activity;
        Facade.instance ??= new AppFacade();
        GameManagerObject.AddComponent<AsyncRequestManager>();
        App.AddManager(typeof(AsyncRequestManager), null);
        Manager = GameManagerObject.AddComponent<GameManager>();
        // The manager's wake reads the desktop's platform answers; these tests start from "not known yet".
        GameManager.platFormID = GameManager.platChannelID = -1;
    }

    /// <summary>Answers <paramref name="methods"/> by recording the call (and <paramref name="answer"/>).</summary>
    protected void Record(object? answer, params string[] methods)
    {
        foreach (var method in methods)
            Activity.Handle(method, args =>
            {
                Calls.Add((method, args));
                return answer;
            });
    }

    /// <summary>A listener of <paramref name="names"/> that keeps every message it hears.</summary>
    protected List<IMessage> Listen(params string[] names)
    {
        var heard = new List<IMessage>();
        var listener = Listener.On(new GameObject("listener"), names);
        listener.React = (_, m) => heard.Add(m);
        return heard;
    }

    static void ResetStartUpState()
    {
        PUtil.ResetStartUpState();
        PUtil.isDllUpdate = false;
        PUtil.apkDownloadUrl = "";
        PUtil.apkSize = 0;
        PUtil.channelQueryFlag = false;
        PUtil.sdkChannelId = null;
    }

    public override void Dispose()
    {
        OutputLogFile.ResetForNewRun();
        Messager.Clear();
        GameManager.platFormID = GameManager.platChannelID = -1;
        ResetStartUpState();
        PackageSettings.Reset();
        Log.Dispose();
        base.Dispose();
    }
}
