using Engine;
using Engine.Assets;
using Framework;
using NLua;
using TQ.FwGame;

namespace TQ.Utility;

/// <summary>The scripts' memory helpers: unloading unused assets, collections of both heaps, Lua handles.</summary>
public static partial class PUtil
{
    /// <summary>Clears the spawn pool's unused template pools, releases the loader's idle assets and bundles, then unloads what nothing uses and collects both heaps.</summary>
    public static void ClearMemory()
    {
        if (AppFacade.spawnPool is { } pool && pool.IsAlive()) pool.ClearUnusedPrefabPools();
        ResourceManager.ClearMemory();
        ForceUnloadUnusedAssetsAndGC();
        ForceLuaGC();
    }

    /// <summary>As <see cref="ClearMemory"/>, but the loader drops every asset and bundle, in use or not.</summary>
    public static void ForceClearAll()
    {
        if (AppFacade.spawnPool is { } pool && pool.IsAlive()) pool.ForceClear();
        ResourceManager.ForceClearAll();
        ForceUnloadUnusedAssetsAndGC();
        ForceLuaGC();
    }

    public static void ForceClearAllWhiteOutsideAssetTask(LuaTable? whiteList) => ResourceManager.ForceClearAllWhiteOutsideAssetTask(whiteList);

    public static void ForceClearAllWhiteOutsideBundleTask(LuaTable? whiteList) => ResourceManager.ForceClearAllWhiteOutsideBundleTask(whiteList);

    public static void ForceUnloadUnusedAssetsAndGC()
    {
        LoadedAssets.UnloadUnused();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>A full Lua collection, when the Lua host exists.</summary>
    public static void ForceLuaGC() => AppFacade.luaManager?.LuaGC((int)KeraLua.LuaGC.Collect, 0);

    public static void ClearPreviewAnimation() => AssetLoadTask.ClearPreviewAnimation();

    public static void LuaDispose(LuaTable? table) => table?.Dispose();
}
