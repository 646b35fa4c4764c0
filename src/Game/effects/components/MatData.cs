using Engine;
using Engine.Assets;
using Engine.Effects;

namespace Framework;

/// <summary>One material faded by a <see cref="MatAlphaOut"/>: its starting colour, the running fade's ends and, for a weapon trail's copy, the trail.</summary>
public sealed class MatData
{
    public Material? mat;
    public WeaponTrail? xWeaponTrail;
    public Color originalColor;
    public float originalAlpha;
    public Color curColor;
    public float curAlpha;
    public float endAlpha;
    public string mainColorName;

    public MatData(Material mat, string colorName, WeaponTrail? trail = null)
    {
        this.mat = mat;
        mainColorName = colorName;
        xWeaponTrail = trail;
        originalColor = curColor = mat.GetColor(colorName);
        originalAlpha = curAlpha = originalColor.a;
    }

    public void ResetColor()
    {
        curColor = originalColor;
        curAlpha = originalAlpha;
        mat?.SetColor(mainColorName, originalColor);
    }

    public void OnEnable() => xWeaponTrail?.Activate();

    public void OnDisable()
    {
        if (!xWeaponTrail.IsAlive()) return;
        xWeaponTrail.Deactivate();
        xWeaponTrail.ResetToInitialState();
    }

    /// <summary>Starts a fade towards <paramref name="endAlpha"/>, from <paramref name="startAlpha"/> or, with the flag, from the alpha now shown.</summary>
    public void SetAlpha(float startAlpha, float endAlpha, bool isUseCurAlphaAsStartAlpha)
    {
        curAlpha = isUseCurAlphaAsStartAlpha ? curColor.a : startAlpha;
        this.endAlpha = endAlpha;
    }

    public void UpdateAlpha(float alphaLerp)
    {
        curColor.a = curAlpha + (endAlpha - curAlpha) * Math.Clamp(alphaLerp, 0, 1);
        mat?.SetColor(mainColorName, curColor);
    }

    public float GetCurAlpha() => curAlpha;

    public void Dispose()
    {
        if (xWeaponTrail is not null)
        {
            if (mat is not null) EngineObject.Destroy(mat);
            xWeaponTrail = null;
        }
        mat = null;
    }
}
