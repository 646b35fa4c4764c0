using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Scene;

/// <summary>
/// Turns one point light into shader globals ("_PointLightPos", "_PointLightColor" = colour × intensity,
/// "_PointLightAtten" = 1 ÷ range), published every frame once <see cref="Init"/> has taken the light, and the
/// keyword "POINT_LIGHT_ON", which follows the component's enable and disable.
/// </summary>
public sealed class PointLightEx : Script
{
    public const string PosName = "_PointLightPos", ColorName = "_PointLightColor", AttenName = "_PointLightAtten", Keyword = "POINT_LIGHT_ON";

    public int pointLightPosID = -1, pointLightColorID = -1, pointLightAttenID = -1;

    /// <summary>The live point light of the world.</summary>
    public static PointLightEx? pointLight
    {
        get => World.Current.GetSystem<Holder>().instance;
        private set => World.Current.GetSystem<Holder>().instance = value;
    }

    public Light? point { get; set; }

    public void Init(float range, float intensity, Color color, float height)
    {
        point = GetComponent<Light>();
        pointLightPosID = ShaderIds.ToId(PosName);
        pointLightColorID = ShaderIds.ToId(ColorName);
        pointLightAttenID = ShaderIds.ToId(AttenName);
        if (point is null)
        {
            GameLog.LogError($"PointLightEx: \"{gameObject.name}\" has no light");
            return;
        }
        point.range = range;
        point.intensity = intensity;
        point.color = color;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, height, p.Z);
        UpdateLight();
    }

    public void UpdateLight()
    {
        if (!point.IsAlive()) return;
        var g = ShaderGlobals.current;
        g.SetVector(PosName, new Vector4(transform.position, 0));
        g.SetColor(ColorName, point!.color * point.intensity);
        g.SetFloat(AttenName, 1f / point.range);
    }

    protected override void OnWake() => pointLight = this;
    protected override void OnEnable() => ShaderGlobals.current.EnableKeyword(Keyword);
    protected override void OnDisable() => ShaderGlobals.current.DisableKeyword(Keyword);
    protected override void OnUpdate() => UpdateLight();

    protected override void OnDestroyed()
    {
        if (pointLight == this) pointLight = null;
    }

    sealed class Holder { public PointLightEx? instance; }
}
