using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

/// <summary>Fades a colour property of its mesh renderer's own material along a gradient once for <see cref="constTime"/> after each enabling, then holds.</summary>
public class ColorCurveController : Script
{
    Material? mat;
    public string colorString = "_TintColor";
    public float constTime = 1;
    public MinMaxGradient colorlerp = new();
    float time;

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } r && r.materials.Length > 0) mat = r.materials[0] as Material;
    }

    protected override void OnEnable() => time = 0;

    protected override void OnUpdate() => ToTransparence();

    /// <summary>One fade step; false when there is no material or the fade is over.</summary>
    public bool ToTransparence()
    {
        if (mat is null || time > constTime) return false;
        time += Time.deltaTime;
        mat.SetColor(colorString, colorlerp.Evaluate(time / constTime));
        return true;
    }
}
