using Engine;
using TQ.SceneEntry;
using TQ.TQScene;
using TQ.Utility;

namespace TQ.Core;

/// <summary>"ENTER_SCENE": gives an ordinary scene its scene view and the boot scene its entry on the persistent object.</summary>
public class EnterSceneCommand : ICommand
{
    public void Execute(IMessage message)
    {
        var startUp = StartUp.instance;
        if (!startUp.IsAlive())
        {
            GameLog.LogError("ENTER_SCENE: the scene has no start-up component");
            return;
        }
        if (!startUp.IsInitScene())
        {
            startUp.gameObject.AddComponent<SceneView>();
            return;
        }
        var holder = Facade.instance?.gameManager;
        if (holder is null)
        {
            GameLog.LogError("ENTER_SCENE: no \"" + StartUp.gameMgrName + "\" object to hold the boot-scene entry");
            return;
        }
        var entry = holder.AddComponent<InitSceneEntry>();
        if (AppFacade.gameManager is { } gameManager) gameManager.initSceneEntry = entry;
    }
}
