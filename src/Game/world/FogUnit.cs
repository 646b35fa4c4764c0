using System.Collections;
using Engine;

namespace TQ;

/// <summary>
/// A fog area: entering fades the renderer's fog to <see cref="setting"/> over <see cref="fadeTime"/>; leaving fades
/// to the fog of the area entered most recently that the player is still in, or to the scene's own fog (captured
/// by the first fog area enabled) when none is left. One fade runs at a time and ends on its target exactly.
/// </summary>
public class FogUnit : AreaComponent
{
    public float fadeTime = 2f;
    public FogSetting setting;

    protected override void OnEnable()
    {
        base.OnEnable();
        var s = shared;
        if (!s.sceneFogInited)
        {
            InitDefault();
            s.sceneFogInited = true;
        }
    }

    protected override void OnDisable()
    {
        shared.sceneFogInited = false;
        OnLeaveArea();
    }

    public override void OnEnterArea()
    {
        var list = shared.allTriggered;
        if (!list.Contains(this)) list.Add(this);
        ApplyValue();
    }

    public override void OnLeaveArea()
    {
        var list = shared.allTriggered;
        list.Remove(this);
        // Keeping the fog of the area just left while still in another would show a place the player is not in.
        if (list.Count == 0) ApplyDefault();
        else FadeTo(list[^1].setting);
    }

    public override void ApplyValue() => FadeTo(setting);

    public override void ApplyDefault()
    {
        if (App.isPlaying) FadeTo(shared.sceneFogSetting);
    }

    public override void InitDefault() => shared.sceneFogSetting.FromRender();

    public override void CopyValue() => setting.FromRender();

    void FadeTo(FogSetting to)
    {
        var s = shared;
        s.fogFade?.Stop();
        s.fogFade = null;
        if (gameObject.activeInHierarchy) s.fogFade = StartRoutine(Fade(to));
    }

    IEnumerator Fade(FogSetting to)
    {
        var origin = new FogSetting();
        origin.FromRender();
        if (fadeTime > 0)
        {
            for (float elapsed = 0; elapsed < fadeTime; elapsed = Math.Clamp(elapsed + Time.deltaTime, 0, fadeTime))
            {
                FogSetting.Lerp(origin, to, elapsed / fadeTime).Apply();
                yield return null;
            }
        }
        to.Apply();
        shared.fogFade = null;
    }
}
