using Engine;

namespace TQ.FwGame;

/// <summary>The soul effect that flies to a target: what the effect view hands it — the target (by <see cref="startBoneName"/>) and the open switch.</summary>
public class YouhunCtrl : Script
{
    public string? startBoneName;
    public string? targetBoneName;
    public Transform? target;
    public bool isOpen;
}
