using Engine;

namespace TQ.Mgr;

/// <summary>The damage-number labels' hand-back of their objects.</summary>
public static class CSSpriteDamageLabel
{
    /// <summary>Where a label hands its object back when it is finished with it; set by the resource manager.</summary>
    public static Action<GameObject>? Recycle;
}
