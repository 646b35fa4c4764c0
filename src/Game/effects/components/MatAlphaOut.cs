/*
 * Wraps each faded material in a MatData on waking, then moves the alphas every frame until isOver
 * is set. Enabling resets the colours, timers and stage index, so the whole fade replays each
 * time. Step runs the single fade while matAlphaOutDatas is empty and the stages otherwise. Both
 * write through UpdateAlpah, which hands one progress value to matData and to each trail's entry
 * in matDatas, where the blend from start to end alpha is done.
 */
using Engine;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// Fades the alpha of an effect's materials (its particle or mesh renderer's own material, and copies of its weapon
/// trails' materials) once after a delay, or through a list of stages, and puts the starting colours back on every
/// enabling and disabling. A stage that starts "from the current alpha" starts from the alpha actually shown, and a
/// single fade of no duration jumps to 0 when its delay has passed.
/// </summary>
public class MatAlphaOut : Script
{
    public float fadeStartTime = 0.8f;
    public float fadeOutTime = 0.4f;
    public MatAlphaOutType MatAlphaOutType;
    public MatColorNameType matColorNameType;
    public string matColorName = "";
    public Material? mat;
    public List<MatAlphaOutData> matAlphaOutDatas = new();
    [NonSerialized] public MatAlphaOutData? curMatAlphaOutData;
    [NonSerialized] public MatData? matData;
    [NonSerialized] public List<MatData> matDatas = new();
    [NonSerialized] public float curTime;
    [NonSerialized] public bool isStartFadeOut;
    [NonSerialized] public float fadeCurTime;
    [NonSerialized] public int curMatAlphaOutIndex;
    [NonSerialized] public bool isOver;

    protected override void OnWake()
    {
        // A name already filled in wins over matColorNameType. It must be settled before the
        // MatData objects are made, as each reads its starting colour under it.
        if (string.IsNullOrEmpty(matColorName)) matColorName = matColorNameType == MatColorNameType._TintColor ? "_TintColor" : "_Color";
        switch (MatAlphaOutType)
        {
            case MatAlphaOutType.ParticleSystem: SetParticleSystemType(); break;
            case MatAlphaOutType.XWeaponTrail: SetXWeaponTrailType(); break;
            case MatAlphaOutType.ParticleSystem_And_XWeaponTrail: SetParticleSystemType(); SetXWeaponTrailType(); break;
            case MatAlphaOutType.MeshRenderer: SetMeshRendererType(); break;
            case MatAlphaOutType.MeshRenderer_ParticleSystem_And_XWeaponTrail: SetParticleSystemType(); SetXWeaponTrailType(); SetMeshRendererType(); break;
        }
    }

    public void SetParticleSystemType()
    {
        if (GetComponent<ParticleSystem>() is not { material: { } shared } particles) return;
        // The fade writes colours into this copy, so the shared material keeps its own; the
        // particle system and MatData must hold the same copy for the fade to show.
        var own = (Material)shared.Copy();
        own.name = shared.name + Renderer.InstanceSuffix;
        particles.material = own;
        mat = own;
        matData = new MatData(own, matColorName);
    }

    public void SetXWeaponTrailType()
    {
        foreach (var trail in gameObject.GetComponentsInChildren<WeaponTrail>(true))
        {
            if (trail.material is not { } shared) continue;
            var copy = (Material)shared.Copy();
            copy.name = shared.name + Renderer.InstanceSuffix;
            trail.material = copy;
            matDatas.Add(new MatData(copy, matColorName, trail));
        }
    }

    public void SetMeshRendererType()
    {
        if (GetComponent<MeshRenderer>() is not { } mesh || mesh.materials.Length == 0 || mesh.materials[0] is not Material own) return;
        mat = own;
        matData = new MatData(own, matColorName);
    }

    protected override void OnEnable()
    {
        isOver = false;
        curMatAlphaOutIndex = 0;
        curMatAlphaOutData = null;
        // ResetColor also puts curAlpha back to the original alpha, where the single fade starts;
        // that fade never calls SetAlpha, so it ends at MatData's initial endAlpha of 0.
        if (matData is not null) { matData.ResetColor(); matData.OnEnable(); }
        foreach (var d in matDatas) { d.ResetColor(); d.OnEnable(); }
        curTime = 0;
        isStartFadeOut = true;
        fadeCurTime = 0;
    }

    protected override void OnDisable()
    {
        if (matData is not null) { matData.ResetColor(); matData.OnDisable(); }
        foreach (var d in matDatas) { d.ResetColor(); d.OnDisable(); }
    }

    protected override void OnDestroyed()
    {
        // Dispose destroys the material only when it is a trail's copy; for the particle or mesh
        // material it just drops the reference.
        matData?.Dispose();
        foreach (var d in matDatas) d.Dispose();
        matDatas.Clear();
        matData = null;
    }

    public void SetAlpha(float startAlpha, float endAlpha, bool isUseCurAlphaAsStartAlpha)
    {
        matData?.SetAlpha(startAlpha, endAlpha, isUseCurAlphaAsStartAlpha);
        foreach (var d in matDatas) d.SetAlpha(startAlpha, endAlpha, isUseCurAlphaAsStartAlpha);
    }

    public void UpdateAlpah(float lerap)
    {
        matData?.UpdateAlpha(lerap);
        foreach (var d in matDatas) d.UpdateAlpha(lerap);
    }

    protected override void OnUpdate() => Step(Time.deltaTime);

    /// <summary>Advances the fade by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (isOver) return;
        if (matAlphaOutDatas.Count == 0) StepSingle(dt);
        else StepStages(dt);
    }

    void StepSingle(float dt)
    {
        // With a negative delay the single fade never begins and isOver stays false.
        if (!isStartFadeOut || fadeStartTime < 0) return;
        curTime += dt;
        if (curTime < fadeStartTime) return;
        if (fadeOutTime <= 0)
        {
            UpdateAlpah(1);
            isStartFadeOut = false;
            isOver = true;
            return;
        }
        // The step that passes the delay counts in full towards the fade. With 0.8 and 0.4, steps
        // of 0.25 and an original alpha of 1, the fourth step brings curTime to 1.0 and shows 1 -
        // 0.25 / 0.4 = 0.375; the fifth brings fadeCurTime to 0.5 and ends at 0.
        fadeCurTime += dt;
        if (fadeCurTime >= fadeOutTime) { isStartFadeOut = false; isOver = true; }
        UpdateAlpah(fadeCurTime / fadeOutTime);
    }

    void StepStages(float dt)
    {
        if (curMatAlphaOutIndex >= matAlphaOutDatas.Count) { isOver = true; return; }
        if (curMatAlphaOutData is null)
        {
            var stage = curMatAlphaOutData = matAlphaOutDatas[curMatAlphaOutIndex];
            // This only records the two ends; the alpha on screen stays as it was until the
            // stage's delay has passed.
            SetAlpha(stage.StartAlpha01, stage.EndAlpha01, stage.isUseCurAlphaAsStartAlpha);
            curTime = 0;
            fadeCurTime = 0;
        }
        var s = curMatAlphaOutData;
        // A negative delay holds the sequence here: later stages are not reached and isOver stays
        // false.
        if (s.fadeStartTime < 0) return;
        curTime += dt;
        if (curTime < s.fadeStartTime) return;
        fadeCurTime += dt;
        // Testing for no duration first keeps the division below from dividing by zero; such a
        // stage jumps to its end alpha. Time left over is dropped, and the next stage is loaded on
        // the following step.
        if (s.fadeOutTime <= 0 || fadeCurTime >= s.fadeOutTime)
        {
            curTime = 0;
            fadeCurTime = 0;
            UpdateAlpah(1);
            curMatAlphaOutData = null;
            curMatAlphaOutIndex++;
            return;
        }
        UpdateAlpah(fadeCurTime / s.fadeOutTime);
    }
}
