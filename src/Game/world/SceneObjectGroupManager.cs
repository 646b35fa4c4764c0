using Engine;
using TQ.Utility;

namespace TQ.SceneLoad;

/// <summary>The scene's registry of object groups by key; a second group of a taken key is refused and the first kept.</summary>
public class SceneObjectGroupManager : Script
{
    public const string Conflict = "Group keys conflicted!Click error messages below to select conflicted group!";

    readonly Dictionary<string, SceneObjectGroup> groupMap = new();

    sealed class Live { public SceneObjectGroupManager? manager; }

    public static SceneObjectGroupManager? Instance
    {
        get
        {
            var m = World.HasCurrent ? World.Current.FindSystem<Live>()?.manager : null;
            return m.IsAlive() ? m : null;
        }
    }

    protected override void OnWake() => World.Current.GetSystem<Live>().manager = this;

    protected override void OnDestroyed()
    {
        var live = World.Current.GetSystem<Live>();
        if (live.manager == this) live.manager = null;
    }

    public void RegistGroup(SceneObjectGroup group)
    {
        if (groupMap.TryAdd(group.groupKey, group)) return;
        var first = groupMap[group.groupKey];
        GameLog.LogError(Conflict);
        GameLog.LogError(string.Format("Registered group, gameObject:[{0}],key:[{1}]", first.gameObject.name, group.groupKey));
        GameLog.LogError(string.Format("Register failed group, gameObject:[{0}],key:[{1}]", group.gameObject.name, group.groupKey));
    }

    public SceneObjectGroup? FindGroup(string key) => groupMap.TryGetValue(key, out var group) && group.IsAlive() ? group : null;
}
