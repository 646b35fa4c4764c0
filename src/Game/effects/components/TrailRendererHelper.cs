using Engine;
using Engine.Effects;
using TQ.Utility;

/// <summary>
/// Drops a trail renderer's old trail when the effect is enabled again: the lifetime is 0 for 0.1 s of game time,
/// then back to the configured one.
/// </summary>
public class TrailRendererHelper : Script
{
    const float ClearTime = 0.1f;

    [NonSerialized] public TrailRenderer? mTrail;
    [NonSerialized] public float mTime;
    float _restoreIn = -1;

    protected override void OnWake()
    {
        mTrail = GetComponent<TrailRenderer>();
        if (mTrail is null) GameLog.LogError("[TrailRendererHelper.Awake] invalid TrailRenderer.");
        else mTime = mTrail.time;
    }

    protected override void OnEnable()
    {
        if (!mTrail.IsAlive()) return;
        mTrail.time = 0;
        _restoreIn = ClearTime;
    }

    protected override void OnUpdate()
    {
        if (_restoreIn < 0) return;
        _restoreIn -= Time.deltaTime;
        if (_restoreIn > 0) return;
        _restoreIn = -1;
        if (mTrail.IsAlive()) mTrail.time = mTime;
    }

    // A disabling before the lifetime is back must not leave the trail at 0.
    protected override void OnDisable()
    {
        if (_restoreIn < 0) return;
        _restoreIn = -1;
        if (mTrail.IsAlive()) mTrail.time = mTime;
    }
}
