namespace Framework;

/// <summary>One alpha-fade stage: a delay, a duration and the two alphas (in 0..255 when <see cref="isAlpha255"/> is set).</summary>
[Serializable]
public sealed class MatAlphaOutData
{
    public float fadeStartTime = 0.8f;
    public float fadeOutTime = 0.4f;
    public float startAlpha;
    public float endAlpha;
    /// <summary>Start from the alpha the material has reached instead of <see cref="startAlpha"/>.</summary>
    public bool isUseCurAlphaAsStartAlpha;
    public bool isAlpha255;

    public float StartAlpha01 => isAlpha255 ? startAlpha / 255f : startAlpha;
    public float EndAlpha01 => isAlpha255 ? endAlpha / 255f : endAlpha;
}

/// <summary>Which materials a <see cref="MatAlphaOut"/> fades.</summary>
public enum MatAlphaOutType
{
    ParticleSystem = 0,
    XWeaponTrail = 1,
    ParticleSystem_And_XWeaponTrail = 2,
    MeshRenderer = 3,
    MeshRenderer_ParticleSystem_And_XWeaponTrail = 4,
}

/// <summary>The colour property faded when no name is given.</summary>
public enum MatColorNameType { _Color = 0, _TintColor = 1 }
