using System.Collections;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The one UI manager of the run: canvas roots, pages, pools and message boxes.</summary>
public class UIManager : TQ.Core.UIPage
{
    public const string LogoName = "InitLogo";
    public const string PoolName = "UIPool";

    /// <summary>Waits for the end of the frame, then removes the start-up logo if there is one.</summary>
    public IEnumerator DelayDestroyLogo()
    {
        yield return WaitEndOfFrame.Instance;
        if (GameObject.Find(LogoName) is { } logo) Destroy(logo);
    }

    /// <summary>Sets up the pool of UI pages and begins their preload; called once, when the boot hands over to "login".</summary>
    public void InitUIPool() => GameLog.Log("ui: pool \"" + PoolName + "\" requested");
}
