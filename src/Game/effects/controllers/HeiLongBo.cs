using System.Numerics;
using Engine;
using Engine.Graphics;
using Platform.Tweens;

namespace TQ;

/// <summary>
/// Moves one object of a many-object skill effect along one of its baked path variants (drawn at random or fixed by
/// <see cref="index"/>) in <see cref="time"/> seconds, facing the next point at each waypoint. Its mesh stays hidden
/// until the first waypoint report, so the object does not flash at its origin.
/// </summary>
public class HeiLongBo : Script
{
    public HeiLongBoPathData[]? datas;
    public float time = 1.2f;
    public bool isRandom = true;
    public int index;
    public HeiLongBoPathData? curData;
    [NonSerialized] public PathTween? tween;
    public int curPathIndex;
    public MeshRenderer? meshRenderer;

    protected override void OnWake() => meshRenderer = gameObject.GetComponentInChildren<MeshRenderer>(true);

    protected override void OnEnable()
    {
        if (datas is not { Length: > 0 }) return;
        if (isRandom) index = Engine.Random.Range(0, datas.Length);
        curData = (uint)index < (uint)datas.Length ? datas[index] : null;
        if (curData?.paths is not { Length: > 0 } points) return;
        curPathIndex = 0;
        tween?.Kill(true);
        if (meshRenderer.IsAlive()) meshRenderer!.enabled = false;
        tween = PathFollow.Start(transform, points, time, _ => MoveLookNextPoint());
    }

    internal void MoveLookNextPoint()
    {
        curPathIndex++;
        if (curPathIndex == 1 && meshRenderer.IsAlive()) meshRenderer!.enabled = true;
        if (curData?.paths is { } points) PathFollow.LookAtPoint(transform, points, curPathIndex);
    }

    protected override void OnUpdate() => tween?.Advance(Time.deltaTime);

    protected override void OnDisable()
    {
        tween?.Kill(true);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    protected override void OnDestroyed() => tween = null;
}
