using Engine;
using Framework;
using NLua;

namespace TQ.Mgr;

/// <summary>
/// A level request for a procedural level: once the scene has loaded it starts the scene's dungeon loader with the
/// table, and it is done when the loader is. A failed scene load, or a scene without a loader, is done at once.
/// </summary>
public class ProceduralLevelRequest : LevelRequest
{
    public readonly Dictionary<string, int> dicTiles = new();
    public DungeonLoader? dungeonLoader;
    public LuaTable? table;
    bool _noLoader;

    public ProceduralLevelRequest(BundleRequest? bundleRequest, string? levelName, LuaTable? table, bool additive)
        : base(bundleRequest, levelName, additive) => this.table = table;

    public static ProceduralLevelRequest ProceduralCreateEmptyRequest(SceneOperation? operation, LuaTable? table) =>
        Hold(new ProceduralLevelRequest(null, operation?.sceneName, table, false), operation);

    public override bool isDone =>
        _state == RequestState.Error || _noLoader || (dungeonLoader.IsAlive() && dungeonLoader!.isDone);

    /// <summary>0.7 of the level's share (whole once the scene has loaded) and 0.3 of the loader's.</summary>
    public override float progress
    {
        get
        {
            if (isDone) return 1f;
            float level = _state == RequestState.Success ? 1f : BaseLevelProgress();
            return 0.7f * level + (dungeonLoader is { } loader ? 0.3f * loader.progress : 0f);
        }
    }

    protected override void UpdateProcessAsset()
    {
        base.UpdateProcessAsset();
        if (_state != RequestState.Success || _asyncOperation is not { isDone: true } || dungeonLoader is not null) return;
        dungeonLoader = ProceduralLevelTask.StartDungeon(table);
        _noLoader = dungeonLoader is null;
    }
}
