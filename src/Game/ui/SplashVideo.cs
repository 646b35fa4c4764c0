using System.Collections;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The splash scene's component: shows the splash for a second, lets its animation run, then loads the boot scene.</summary>
public class SplashVideo : Script
{
    public const string BootScene = "init";

    protected override void OnWake() => StartRoutine(playMovice());

    IEnumerator playMovice()
    {
        GameLog.Log("splash: sp_an.jpg");
        yield return new WaitSeconds(1f);
        GameLog.Log("splash: animation");
        yield return new WaitSeconds(2f);
        Scenes.LoadAsync(BootScene, LoadMode.Single);
        yield return null;
    }
}
