using Engine;

namespace TQ.Core;

/// <summary>
/// The start-up component every scene holds, the first of the program's components to wake there. In the
/// first scene of the run it creates the persistent manager object; in every scene it then runs the scene
/// step: the single-scene step when exactly one scene is loaded, otherwise the additive one.
/// </summary>
[ExecutionOrder(int.MinValue)]
public class StartUp : Script
{
    /// <summary>The start-up component of the current scene.</summary>
    public static StartUp? instance;

    public static string gameMgrName = "GameManager";

    public virtual bool IsInitScene() => false;

    protected override void OnWake()
    {
        instance = this;
        if (GameObject.Find(gameMgrName) is null)
        {
            if (IsFreeWalkMode())
            {
                OnFreeWalkStartUp();
                return;
            }
            var holder = new GameObject(gameMgrName);
            KeepAcrossScenes(holder);
            OnGameStartUp();
        }
        if (Scenes.loadedCount == 1) OnEnterScene();
        else OnEnterAddtiveScene();
    }

    protected virtual void OnGameStartUp() { }

    protected virtual void OnFreeWalkStartUp() { }

    protected virtual void OnEnterScene() { }

    protected virtual void OnEnterAddtiveScene() { }

    public virtual bool IsFreeWalkMode() => false;
}
