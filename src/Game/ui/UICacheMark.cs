using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>Whether a pooled copy is in use or back in its pool.</summary>
public enum UIPoolState { Spawned = 0, Despawned = 1 }

/// <summary>Marks a copy taken from a UI pool: its pool's path, whether it is in use, and a callback run once when it goes back.</summary>
public class UICacheMark : Script
{
    public string? path;
    public Action? onDespawn;
    public UIPoolState state = UIPoolState.Spawned;
    public bool isActive = true;

    public void ResetUI()
    {
        state = UIPoolState.Despawned;
        if (onDespawn is not { } despawn) return;
        onDespawn = null;
        despawn();
    }

    protected override void OnDisable() => isActive = false;

    protected override void OnQuit() => isActive = false;

    protected override void OnDestroyed()
    {
        if (isActive) GameLog.LogError(string.Format("{0}销毁了", gameObject.name));
    }
}
