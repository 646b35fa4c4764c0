using System.Numerics;
using Engine;
using Platform.Tweens;

namespace TQ;

/// <summary>
/// A soul on a path: when enabled it walks one of four baked paths (plain, back, with height, back with height,
/// chosen by <see cref="isOpenUpdateHeight"/> and <see cref="isBackFly"/>) in <see cref="time"/> seconds, facing the
/// next point at each waypoint; disabled, it goes back to its origin.
/// </summary>
public class Youhun : Script
{
    public float time = 0.8f;
    public bool isOpenUpdateHeight;
    public bool isBackFly;
    public HeiLongBoPathData? data;
    public HeiLongBoPathData? backData;
    public HeiLongBoPathData? haveHeightData;
    public HeiLongBoPathData? backHaveHeightData;
    public HeiLongBoPathData? curData;
    [NonSerialized] public PathTween? tween;
    public int curPathIndex;

    /// <summary>The variant the two flags choose.</summary>
    public HeiLongBoPathData? Chosen => (isOpenUpdateHeight, isBackFly) switch
    {
        (true, true) => backHaveHeightData,
        (true, false) => haveHeightData,
        (false, true) => backData,
        _ => data,
    };

    protected override void OnEnable()
    {
        curData = Chosen;
        if (curData?.paths is not { Length: > 0 } points) return;
        curPathIndex = 0;
        tween?.Kill(true);
        tween = PathFollow.Start(transform, points, time, _ => MoveLookNextPoint());
    }

    public void MoveLookNextPoint()
    {
        curPathIndex++;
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
