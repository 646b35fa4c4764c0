using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Utility;

/// <summary>
/// Fades the tint alpha ("_TintColor") of every tinted material under an effect between two amounts over a duration,
/// then calls back. The materials are the renderers' own copies, gathered on the first sample and kept. A jump
/// (no duration) stops a running fade, so a callback is never called twice by one fade.
/// </summary>
public class EffectFade : Script
{
    public const string TintColor = "_TintColor";

    public readonly List<(Material material, Color color)> materials = new();
    public bool isPlaying;
    public float amount;
    public float from;
    public float to = 1;
    public float growth;
    public float progress;
    public Action? onFinished;

    public void Play(float from, float to, float duration, Action? onFinished)
    {
        (this.from, this.to, this.onFinished) = (from, to, onFinished);
        if (MathF.Abs(duration) < 1e-6f)
        {
            isPlaying = false;
            amount = to;
            Sample();
            onFinished?.Invoke();
            return;
        }
        amount = from;
        Sample();
        (isPlaying, growth, progress) = (true, 1 / duration, 0);
    }

    /// <summary>Drops the callback and stops the fade where it is.</summary>
    public void ResetFade()
    {
        (onFinished, isPlaying, progress) = (null, false, 1);
        Sample();
    }

    protected override void OnUpdate()
    {
        if (!isPlaying) return;
        progress += Time.deltaTime * growth;
        amount = from + (to - from) * Math.Clamp(progress, 0, 1);
        Sample();
        if (progress <= 1) return;
        isPlaying = false;
        onFinished?.Invoke();
    }

    void Sample()
    {
        if (materials.Count == 0) GetAllMaterials();
        foreach (var (material, color) in materials)
            if (material.HasProperty(TintColor)) material.SetColor(TintColor, new Color(color.r, color.g, color.b, color.a * amount));
    }

    void GetAllMaterials()
    {
        materials.Clear();
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>(false))
            foreach (var m in renderer.materials)
                if (m is Material material && material.HasProperty(TintColor)) materials.Add((material, material.GetColor(TintColor)));
    }
}
