using System.Globalization;
using Engine;
using Engine.DevGui;
using Engine.Diagnostics;
using Platform.Pools;
using TQ;

namespace Framework;

/// <summary>
/// "Profiler/Pool": the parked instances of every object pool of the resource manager, by path, and the spawned and
/// parked instances of every spawn pool's template pools; "Clear Pools" empties the object pools and drops the
/// application spawn pool's template pools that have nothing spawned.
/// </summary>
public sealed class DebugPoolPanel : DebugScrollPanel
{
    public readonly record struct Item(string name, int count);
    public readonly record struct Item2(string name, int spawned, int despawned);

    readonly List<Item> m_Items = new();
    readonly List<Item2> m_Items2 = new();
    readonly List<EngineObject> m_SpawnPools = new();

    public override void DrawContent()
    {
        if (GuiLayout.Button("Clear Pools")) ClearPools();
        foreach (var (name, pool) in ResourceManager.pools)
        {
            GuiLayout.Label(string.Format("<b>Pool:{0}</b>", name));
            GuiLayout.BeginVertical(Gui.skin.box);
            Row("Name", "Count");
            m_Items.Clear();
            foreach (var (path, parked) in pool.name2Requests) m_Items.Add(new Item(path, parked.Count));
            m_Items.Sort(static (a, b) => b.count.CompareTo(a.count));
            foreach (var item in m_Items) Row(item.name, item.count.ToString(CultureInfo.InvariantCulture));
            GuiLayout.EndVertical();
        }
        m_SpawnPools.Clear();
        ObjectRegistry.Current?.FindAll(typeof(SpawnPool), true, m_SpawnPools);
        foreach (SpawnPool spawnPool in m_SpawnPools)
        {
            GuiLayout.Label(string.Format("<b>Pool:{0}</b>", spawnPool.poolName));
            GuiLayout.BeginVertical(Gui.skin.box);
            Row("Name", "Spawned", "Despawned");
            m_Items2.Clear();
            foreach (var (key, prefabPool) in spawnPool.prefabPools) m_Items2.Add(new Item2(key, prefabPool.spawnedCount, prefabPool.despawnedCount));
            m_Items2.Sort(static (a, b) => b.despawned.CompareTo(a.despawned));
            foreach (var item in m_Items2)
                Row(item.name, item.spawned.ToString(CultureInfo.InvariantCulture), item.despawned.ToString(CultureInfo.InvariantCulture));
            GuiLayout.EndVertical();
        }
        m_SpawnPools.Clear();
    }

    public static void ClearPools()
    {
        if (AppFacade.spawnPool is { } spawnPool && spawnPool.IsAlive()) spawnPool.ClearUnusedPrefabPools();
        ResourceManager.ClearPools();
    }

    static void Row(string name, params string[] columns)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(name, GuiOption.ExpandWidth(true));
        foreach (var c in columns) GuiLayout.Label(c, GuiOption.Width(100));
        GuiLayout.EndHorizontal();
    }
}
