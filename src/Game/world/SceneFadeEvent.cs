using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Framework;

namespace TQ.SceneLoad;

/// <summary>
/// A scene-area action that fades out the shown instances of an object group while a tracked object is inside the
/// area and fades them back in when it leaves (a roof over the player's head). The timer runs along
/// <see cref="FadeCurve"/> forwards on entry and backwards on leaving, from wherever it stands, and idles at either
/// end; an instance is active exactly while its alpha is above 0. Only the renderers' own material copies change.
/// Placements of the group that are not shown at entry are faded from the moment they are, through the group's
/// loaded notices, which the group keeps passing on to its other listeners. A notice comes before the loader
/// switches the instance on, and its pieces set up their materials only as they wake; so such an instance is taken
/// up again at the end of that frame's updates, with the materials it has then, and given the current alpha.
/// </summary>
public class SceneFadeEvent : SceneAreaActionBase
{
    public AnimationCurve FadeCurve = AnimationCurve.Linear(0, 1, 1, 0);
    public float FadeSpeed = 1;
    public string referenceObjectGroupKey = "";
    public int srcBlendMode = 5;
    public int dstBlendMode = 10;
    public int RenderQueue = 3000;

    readonly HashSet<FadeObject> fadeObjects = new();
    float timer;
    bool sampling;
    bool playForward;
    float maxCurveTime;
    float curAlpha;
    SceneObjectGroup? objectGroup;
    readonly HashSet<SceneObject> _awaited = new();
    /// <summary>Instances that arrived through a notice this frame, with their fade objects, to be taken up again.</summary>
    readonly List<(SceneObject obj, FadeObject fade)> _arrived = new();
    bool _listening;

    public float Timer => timer;
    public float CurAlpha => curAlpha;
    public bool Sampling => sampling;
    public IReadOnlyCollection<FadeObject> FadeObjects => fadeObjects;

    /// <summary>One faded instance and the material copies it changes.</summary>
    public sealed class FadeObject
    {
        public readonly GameObject fadeGo;
        public readonly HashSet<Material> mats = new(ReferenceEqualityComparer.Instance);

        public FadeObject(GameObject fadeGo, int srcBlend, int dstBlend, int renderQueue)
        {
            this.fadeGo = fadeGo;
            if (fadeGo.GetComponent<Renderer>() is { } own) SetAsFadeGo(own, srcBlend, dstBlend, renderQueue);
            foreach (var r in fadeGo.GetComponentsInChildren<Renderer>(true)) SetAsFadeGo(r, srcBlend, dstBlend, renderQueue);
        }

        public void SetAsFadeGo(Renderer renderer, int srcBlend, int dstBlend, int renderQueue)
        {
            foreach (var m in renderer.materials)
            {
                if (m is not Material mat) continue;
                mat.SetFloat("_SrcBlend", srcBlend);
                mat.SetFloat("_DstBlend", dstBlend);
                mat.renderQueue = renderQueue;
                mats.Add(mat);
            }
        }

        public void SetAlpha(float alpha)
        {
            if (!fadeGo.IsAlive()) return;
            bool show = alpha > 0;
            if (fadeGo.activeSelf != show) fadeGo.SetActive(show);
            foreach (var m in mats)
            {
                var c = m.GetColor("_Color");
                m.SetColor("_Color", new Color(c.r, c.g, c.b, alpha));
            }
        }
    }

    protected override void OnWake()
    {
        var keys = FadeCurve.keys;
        maxCurveTime = keys.Length > 0 ? keys[^1].time : 0;
    }

    protected override void OnUpdate() => Sample();

    // After the loader's show routine (it resumes after the updates) has placed, switched on and woken the instances
    // it handed over this frame: their fade objects are made again from what they draw now.
    protected override void OnLateUpdate()
    {
        if (_arrived.Count == 0) return;
        foreach (var (obj, old) in _arrived)
        {
            if (fadeObjects.Remove(old) && ReferenceEquals(obj.LoadObj, old.fadeGo) && old.fadeGo.IsAlive())
            {
                var again = new FadeObject(old.fadeGo, srcBlendMode, dstBlendMode, RenderQueue);
                again.SetAlpha(curAlpha);
                fadeObjects.Add(again);
            }
        }
        _arrived.Clear();
    }

    public override void OnObjectEnter(Transform t)
    {
        ResetFadeObjects();
        Fade(true);
    }

    public override void OnObjectLeave(Transform t) => Fade(false);

    public void Fade(bool forward)
    {
        playForward = forward;
        sampling = true;
    }

    public void ResetFadeObjects()
    {
        fadeObjects.Clear();
        _awaited.Clear();
        _arrived.Clear();
        objectGroup ??= SceneObjectGroupManager.Instance?.FindGroup(referenceObjectGroupKey);
        if (objectGroup is null) return;
        foreach (var obj in objectGroup.sceneObjectList)
        {
            if (obj.LoadObj.IsAlive()) fadeObjects.Add(new FadeObject(obj.LoadObj!, srcBlendMode, dstBlendMode, RenderQueue));
            else _awaited.Add(obj);
        }
        if (_awaited.Count > 0 && !_listening)
        {
            objectGroup.RegistOnObjectLoaded(OnGroupObjectLoaded);
            _listening = true;
        }
    }

    void OnGroupObjectLoaded(SceneObjectGroup group, SceneObject obj)
    {
        if (_awaited.Contains(obj)) OnFadeObjectLoaded(obj);
    }

    public void Sample()
    {
        if (!sampling) return;
        float step = Time.deltaTime * FadeSpeed;
        timer = Math.Clamp(playForward ? timer + step : timer - step, 0, maxCurveTime);
        curAlpha = FadeCurve.Evaluate(timer);
        foreach (var f in fadeObjects) f.SetAlpha(curAlpha);
        if (timer == 0 || timer == maxCurveTime) sampling = false;
    }

    public void OnFadeObjectLoaded(SceneObject obj)
    {
        if (!obj.LoadObj.IsAlive()) return;
        var f = new FadeObject(obj.LoadObj!, srcBlendMode, dstBlendMode, RenderQueue);
        f.SetAlpha(curAlpha);
        fadeObjects.Add(f);
        _arrived.Add((obj, f));
    }

    protected override void OnDestroyed()
    {
        if (_listening && objectGroup.IsAlive()) objectGroup!.UnregistOnObjectLoaded(OnGroupObjectLoaded);
    }
}
