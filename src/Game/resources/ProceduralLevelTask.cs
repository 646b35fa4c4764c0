using System.Collections;
using Engine;
using NLua;
using TQ.Mgr;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Loads a procedural level's scene, then starts the scene's "DungeonLoader" object with the level table and resumes
/// each frame until the loader is done. A scene without that object is logged and ends the task.
/// </summary>
public class ProceduralLevelTask : SceneTask
{
    public const string LoaderObjectName = "DungeonLoader";

    public LuaTable? table;
    public DungeonLoader? dungeonLoader;

    public static ProceduralLevelTask Create(string path, LoadMode mode, LuaTable? table)
    {
        var task = new ProceduralLevelTask { table = table };
        task.Init(path, mode);
        return task;
    }

    public override float progress =>
        isDone ? 1f : 0.7f * base.progress + (dungeonLoader is { } loader ? 0.3f * loader.progress : 0f);

    public override IEnumerator OnLoadSceneAsync()
    {
        dungeonLoader = StartDungeon(table);
        if (dungeonLoader is null) yield break;
        while (dungeonLoader.IsAlive() && !dungeonLoader.isDone) yield return null;
    }

    /// <summary>Finds the loaded scene's "DungeonLoader" object, gives it its loader and starts it with the table.</summary>
    public static DungeonLoader? StartDungeon(LuaTable? table)
    {
        var go = GameObject.Find(LoaderObjectName);
        if (!go.IsAlive())
        {
            GameLog.LogError($"ProceduralLevel: the level has no object \"{LoaderObjectName}\"; no dungeon is built");
            return null;
        }
        var loader = go!.GetOrAddComponent<DungeonLoader>();
        loader.Initialize();
        loader.StartLoad(table);
        return loader;
    }
}
