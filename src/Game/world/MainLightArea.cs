using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ;

/// <summary>
/// A main-light area: while the player is in one, the scene's main light (the first light under an object tagged
/// "MainLight") takes the intensity, colour and rotation of the area entered last, at once; leaving the last writes
/// back the defaults of the area left. The area that first finds the light captures the light's own values as
/// its defaults; areas enabled later keep the defaults set on them.
/// </summary>
public class MainLightArea : AreaComponent
{
    public const string TAG_MAINLIGHT = "MainLight";

    public float fadeTime = 2f;
    public Vector3 rotation;
    public Color color = Color.white;
    public float intensity = 1f;
    public Vector3 defaultRotation;
    public Color defaultColor = Color.white;
    public float defaultIntensity = 1f;

    static Light? mainLight => shared.mainLight.IsAlive() ? shared.mainLight : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        shared.lightTriggers ??= new();
        if (mainLight is not null) return;
        foreach (var go in GameObject.FindAllWithTag(TAG_MAINLIGHT))
        {
            if (go.GetComponentInChildren<Light>(false) is not { } light) continue;
            shared.mainLight = light;
            InitDefault();
            break;
        }
    }

    public override void OnEnterArea()
    {
        base.OnEnterArea();
        var list = shared.lightTriggers ??= new();
        if (list.Contains(this)) return;
        list.Add(this);
        ApplyValue();
    }

    public override void OnLeaveArea()
    {
        base.OnLeaveArea();
        var list = shared.lightTriggers ??= new();
        list.Remove(this);
        if (list.Count == 0) ApplyDefault();
    }

    public override void InitDefault()
    {
        if (mainLight is not { } light) return;
        defaultIntensity = light.intensity;
        defaultColor = light.color;
        defaultRotation = light.transform.eulerAngles;
    }

    public override void ApplyValue() => Set(intensity, color, rotation);

    public override void ApplyDefault() => Set(defaultIntensity, defaultColor, defaultRotation);

    public override void CopyValue()
    {
        if (mainLight is not { } light) return;
        intensity = light.intensity;
        color = light.color;
        rotation = light.transform.eulerAngles;
    }

    static void Set(float intensity, Color color, Vector3 rotation)
    {
        if (mainLight is not { } light) return;
        light.intensity = intensity;
        light.color = color;
        light.transform.eulerAngles = rotation;
    }
}
