using System.Numerics;

namespace TQ.Entites;

/// <summary>An item standing on a terrace.</summary>
public class EntityTerraceItem : Entity
{
    /// <summary>The position agent goes to the proxy's "position" (three components).</summary>
    public void InitPosition()
    {
        if (positionAgent is not null) positionAgent.position = GetField("position", Vector3.Zero);
    }
}
