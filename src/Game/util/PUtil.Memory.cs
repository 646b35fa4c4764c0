using Engine.Assets;
using NLua;
using TQ.FwGame;

namespace TQ.Utility;

/// <summary>The scripts' memory helpers: unloading unused assets, collections of both heaps, Lua handles.</summary>
public static partial class PUtil
{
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
