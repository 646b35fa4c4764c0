using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.Core;

/// <summary>
/// Enters a level of the package without the game's start-up (the client's first scene named on its command line):
/// the package's scripts put in place as the boot puts them, the persistent manager object with just the
/// resource manager, which loads the level's bundle and its dependencies.
/// A scene of its own kind (free walk) brings up the rest.
/// </summary>
public static class PackagedLevel
{
    public static bool Enter(string levelName)
    {
        if (GameObject.Find(StartUp.gameMgrName) is null) new GameObject(StartUp.gameMgrName);
        // The scripts' set-up nests routines (the archive's extraction among them): run it through, nested steps too.
        Routines.RunToEnd(LuaUpdater.instance.PreUnZipLua(), pauseMs: 0);
        AppFacade.instance?.AddManager(typeof(ResourcesManager), null);
        if (AppFacade.resManager is not { } res) return false;
        res.handler ??= new ResourcesManagerHandler();
        res.InitResourcesManager();
        if (res.LoadLevel(levelName, false) is null)
        {
            GameLog.LogError($"PackagedLevel: no level {levelName} in the package");
            return false;
        }
        return true;
    }
}
