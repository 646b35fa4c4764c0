using TQ;

namespace Game.Tests.Startup;

/// <summary>A map configuration that completes only when the test says so.</summary>
public sealed class HeldMapCfg : MapCfgMgr
{
    public int initCalls;

    public override void Init() => initCalls++;

    public void Complete() => InitCallBack();
}
