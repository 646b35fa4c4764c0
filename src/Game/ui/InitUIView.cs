using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The boot screen's page: follows the updaters' model and reports what it shows.</summary>
public class InitUIView : Script
{
    public UpdaterUIModel? updaterModel;

    string _shown = "";

    /// <summary>Builds the screen; creating it is tracking step 2 of the boot.</summary>
    public void OnCreate()
    {
        GameLog.Log("boot screen: created");
        TQ.AppFacade.gameManager?.UpLoadPlayerInfo(2, 2);
    }

    /// <summary>Shows the bar, the percentage and the detail line.</summary>
    public void ShowProgress() => GameLog.Log("boot screen: progress shown");

    protected override void OnUpdate()
    {
        if (updaterModel is null) return;
        var text = $"{updaterModel.importentMessage} {Math.Min((int)(updaterModel.progress * 100), 100)}%" +
                   (updaterModel.message.Length > 0 ? " " + updaterModel.message : "");
        if (text == _shown) return;
        _shown = text;
        GameLog.Log("boot screen: " + text);
    }
}
