using Engine;

namespace TQ.Utility;

/// <summary>
/// The first scene's boot object: it builds the loader's small canvas and starts the boot assembly loader on its
/// own object (which receives the start-up component when the loader is done), its time-out box and the hidden
/// channel panel beside it.
/// </summary>
public class HotFixBoot : Script
{
    protected override void OnWake()
    {
        if (GameObject.Find(HotFix.LogoRoot) is null) BootLogo.Create();
        var loader = HotFix.Instance;
        StartRoutine(loader.OnExtractResource(gameObject));
        StartRoutine(loader.Timer());
        StartRoutine(loader.TrySwitchTmpFlagStage(gameObject));
    }
}
