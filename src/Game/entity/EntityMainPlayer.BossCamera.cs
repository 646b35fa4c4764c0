using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using NLua;

namespace TQ.Entites;

// The boss-death camera sequence: the world almost stops, the UI goes, the rig stands at the boss with an optional
// camera clip, the materials darken and hold, then everything comes back. Whatever ends the sequence early (the
// player destroyed or deactivated, or a new request) restores the time scale, the UI, the darkening and the rig.
public partial class EntityMainPlayer
{
    /// <summary>What a running sequence changed and must put back.</summary>
    sealed class BossShow
    {
        public Vector3 originPosition;
        public Quaternion originRotation;
        public Animation? cameraAnim;
        public AnimationClip? clip;
        public Routine? routine;
    }

    BossShow? _bossShow;

    /// <summary>Whether a boss-death sequence is running.</summary>
    public bool inBossShow => _bossShow is not null;

    /// <summary>Starts the sequence when the rig exists and the player is active; a new request takes over from a running one, keeping its rig pose to return to.</summary>
    public void SetCameraShow(CombatEntity monster, LuaTable pTable)
    {
        if (_cameraView is null || !gameObject.activeSelf) return;
        var rig = _cameraView.transform;
        var show = new BossShow { originPosition = rig.localPosition, originRotation = rig.localRotation, cameraAnim = _cameraView.GetComponent<Animation>() };
        if (_bossShow is { } running)
        {
            (show.originPosition, show.originRotation) = (running.originPosition, running.originRotation);
            if (running.routine is not null) StopRoutine(running.routine);
            RemoveClip(running);
        }
        _bossShow = show;
        show.routine = StartRoutine(ShowBossDeadCamera(monster, pTable, show));
    }

    IEnumerator ShowBossDeadCamera(CombatEntity monster, LuaTable pTable, BossShow show)
    {
        var rig = _cameraView!.transform;
        _cameraView.enabled = false;
        float lastTime = 0;
        AppFacade.uiManager?.HideAllUI();
        SwitchDynamicBone(false);
        var offset = new Vector3(Get(pTable, "x", 0f), Get(pTable, "y", 0f), Get(pTable, "z", 0f));
        string anim = Get(pTable, "anim", "");
        if (monster.IsAlive() && monster.positionAgent is not null) rig.localPosition = monster.positionAgent.position + offset;
        if (anim.Length > 0 && show.cameraAnim is not null && AppFacade.resManager is { } manager)
        {
            var request = manager.LoadAssetAsync(anim, typeof(AnimationClip), -1);
            yield return request;
            if (manager.DisposeOnChangeScene(request) is AnimationClip clip)
            {
                lastTime = clip.length;
                clip.legacy = true;
                show.cameraAnim.AddClip(clip, clip.name);
                show.cameraAnim.Play(clip.name);
                show.clip = clip;
            }
        }
        float startTime = Time.realtimeSinceStartup;
        Time.timeScale = Get(pTable, "timeScale", 0.001f);
        float darkValue = Get(pTable, "darkValue", 1f), dark1 = Get(pTable, "darkTime1", 1f), dark2 = Get(pTable, "darkTime2", 1f), dark3 = Get(pTable, "darkTime3", 1f);
        lastTime -= dark1 + dark2 + dark3;
        EnableGlobalDarkWorld(true);
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            float t = Time.realtimeSinceStartup - startTime;
            if (t < dark1) ChangeGlobalDardWorldValue(1 + (darkValue - 1) * t / dark1);
            else if (t < dark1 + dark2) ChangeGlobalDardWorldValue(darkValue);
            else if (t >= dark1 + dark2 + dark3) break;
        }
        if (lastTime > 0) yield return new WaitRealSeconds(lastTime);
        Restore(show);
        _bossShow = null;
        CallLua("resetScreenEffect");
    }

    void Restore(BossShow show)
    {
        SwitchDynamicBone(true);
        Time.timeScale = 1;
        AppFacade.uiManager?.RestoreAllUI();
        EnableGlobalDarkWorld(false);
        if (_cameraView.IsAlive())
        {
            _cameraView!.enabled = true;
            _cameraView.transform.localPosition = show.originPosition;
            _cameraView.transform.localRotation = show.originRotation;
        }
        RemoveClip(show);
    }

    static void RemoveClip(BossShow show)
    {
        if (show.cameraAnim.IsAlive() && show.clip is not null) show.cameraAnim!.RemoveClip(show.clip);
        show.clip = null;
    }

    /// <summary>Ends a running sequence; with <paramref name="restore"/> everything it changed comes back.</summary>
    void StopBossShow(bool restore)
    {
        if (_bossShow is not { } show) return;
        _bossShow = null;
        if (show.routine is not null) StopRoutine(show.routine);
        if (restore) Restore(show);
    }

    protected override void OnDisable()
    {
        StopBossShow(restore: true);
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        StopBossShow(restore: true);
        base.OnDestroyed();
    }

    static T Get<T>(LuaTable table, string key, T def) => Platform.Lua.LuaTables.Get(table, key, def);
}
