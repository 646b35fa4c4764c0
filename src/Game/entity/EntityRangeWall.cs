using System.Numerics;
using Engine;
using TQ.FwGame;

namespace TQ.Entites;

/// <summary>
/// Fences a box of the proxy's "size" (width x, height y, depth z) with four walls of the template, centred on the
/// proxy's "position" and turned by its yaw; each wall carries a trigger four wall-thicknesses deep.
/// </summary>
public class EntityRangeWall : Entity
{
    public const float WALL_THICK = 0.5f;
    public const float WALL_TRIGGER = 4f;

    public Transform? frontWall;
    public Transform? backWall;
    public Transform? leftWall;
    public Transform? rightWall;

    public override void OnCreateEntity(NLua.LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        var position = GetField("position", Vector4.Zero);
        var size = GetField("size", Vector3.Zero);
        Place(leftWall, new Vector3(-size.X * 0.5f, 0, 0), new Vector3(WALL_THICK, size.Y, size.Z));
        Place(rightWall, new Vector3(size.X * 0.5f, 0, 0), new Vector3(WALL_THICK, size.Y, size.Z));
        Place(frontWall, new Vector3(0, 0, size.Z * 0.5f), new Vector3(size.X, size.Y, WALL_THICK));
        Place(backWall, new Vector3(0, 0, -(size.Z * 0.5f)), new Vector3(size.X, size.Y, WALL_THICK));
        if (positionAgent is not null)
        {
            positionAgent.position = new Vector3(position.X, position.Y + size.Y * 0.5f, position.Z);
            positionAgent.eulerAngles = new Vector3(0, position.W, 0);
        }
        CreateTriggerView(1);
    }

    static void Place(Transform? wall, Vector3 localPosition, Vector3 localScale)
    {
        if (wall is null) return;
        wall.localPosition = localPosition;
        wall.localScale = localScale;
    }

    /// <summary>A box trigger on each wall, front, back, left, right, as wide and high as the wall and four times as thick.</summary>
    public override TriggerView? CreateTriggerView(int triggerType)
    {
        AddTrigger(frontWall, triggerType, new Vector3(1, 1, WALL_TRIGGER));
        AddTrigger(backWall, triggerType, new Vector3(1, 1, WALL_TRIGGER));
        AddTrigger(leftWall, triggerType, new Vector3(WALL_TRIGGER, 1, 1));
        AddTrigger(rightWall, triggerType, new Vector3(WALL_TRIGGER, 1, 1));
        return null;
    }

    void AddTrigger(Transform? wall, int triggerType, Vector3 size)
    {
        if (wall is null) return;
        CreateTriggerObj(wall, triggerType)?.CreateBoxTrigger(size, Vector3.Zero);
    }
}
