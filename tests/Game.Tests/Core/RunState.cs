using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Core;

/// <summary>The program's statics back to a fresh run: the bus, the facade's caches, the log and the Lua host's flags.</summary>
internal static class RunState
{
    public static void Reset()
    {
        Controller.ResetInstance();
        Facade.instance = null;
        FrameworkFacade.ClearCaches();
        GameLog.Reset();
        ShowFPSCommand.Reset();
        LuaCommand.ClearFunctions();
        LuaResManager.initialized = false;
        OutputLogFile.ResetForNewRun();
        GameManager.originScreenWidth = GameManager.originScreenHeight = 0;
        HotFix.Reset();
        TQ.Const.GameConst.tmpFlag = null;
        TQ.FwGame.RagdollView.ResetStatics();
    }
}
