using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.Entites;

namespace TQ;

/// <summary>
/// The base of the area kinds: a flat shape (polygon or circle) on the component's own object that is tested
/// against the local player every frame. Crossing into it runs <see cref="OnEnterArea"/>, out of it
/// <see cref="OnLeaveArea"/>; each kind changes one environment setting there. With <see cref="height"/> set, a
/// player more than that far above or below the object is outside.
/// </summary>
public class AreaComponent : Script
{
    public enum Trigger { polygon = 1, circle = 2 }

    public Trigger trigger = Trigger.circle;
    public float height;
    public FlatPolygon? colPoly;
    public FlatCircle? colCircle;
    public Vector2 targetPosition;
    public bool inRange;
    public Action? actionEnterArea;
    public Action? actionLeaveArea;

    /// <summary>The state all area components of the running engine share; object references in it count as none once destroyed.</summary>
    internal static AreaShared shared => World.Current.GetSystem<AreaShared>();

    /// <summary>The local player's motor view's transform, found again when it is gone.</summary>
    public static Transform? target
    {
        get
        {
            var s = shared;
            if (!s.target.IsAlive() && EntityMainPlayer.p is { } player && player.IsAlive() && player.motorView is { } motor && motor.IsAlive())
                s.target = motor.transform;
            return s.target.IsAlive() ? s.target : null;
        }
    }

    protected override void OnEnable()
    {
        colPoly = gameObject.GetComponent<FlatPolygon>();
        colCircle = gameObject.GetComponent<FlatCircle>();
        if (colPoly is not null) trigger = Trigger.polygon;
        else if (colCircle is not null) trigger = Trigger.circle;
    }

    protected override void OnDisable() => OnLeaveArea();

    protected override void OnUpdate()
    {
        if (target is not { } t || (colPoly is null && colCircle is null)) return;
        bool inside = InRange(t.position);
        if (inside && !inRange)
        {
            inRange = true;
            OnEnterArea();
        }
        else if (!inside && inRange)
        {
            OnLeaveArea();
            inRange = false;
        }
    }

    /// <summary>Whether a player at <paramref name="position"/> stands in the area.</summary>
    public bool InRange(Vector3 position)
    {
        if (height != 0 && MathF.Abs(position.Y - transform.position.Y) > height) return false;
        targetPosition = new Vector2(position.X, position.Z);
        if (trigger == Trigger.circle && colCircle is not null) return colCircle.Contains(position.X, position.Z);
        if (trigger == Trigger.polygon && colPoly is not null) return colPoly.Contains(position.X, position.Z);
        return false;
    }

    public virtual void OnEnterArea() => actionEnterArea?.Invoke();
    public virtual void OnLeaveArea() => actionLeaveArea?.Invoke();
    public virtual void ApplyDefault() { }
    public virtual void ApplyValue() { }
    public virtual void InitDefault() { }
    /// <summary>Copies the live values into the component's own fields; an authoring aid.</summary>
    public virtual void CopyValue() { }
}

/// <summary>What the area components share in one engine: the player, the lists of areas the player is in, the found targets and the fog fade.</summary>
internal sealed class AreaShared
{
    public Transform? target;
    public FogSetting sceneFogSetting;
    public bool sceneFogInited;
    public Routine? fogFade;
    public readonly List<FogUnit> allTriggered = new();
    public List<BloomArea>? bloomTriggers;
    public TQ.Render.BloomImageEffect? bloom;
    public Engine.Graphics.Light? mainLight;
    public List<MainLightArea>? lightTriggers;
    public List<ColorGradingArea>? gradingTriggers;
}
