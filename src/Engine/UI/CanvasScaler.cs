using System.Numerics;

namespace Engine.UI;

/// <summary>Sets a root canvas's scale factor: constant, or from the screen size against a reference resolution.</summary>
public sealed class CanvasScaler : Script
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(800, 600);

    /// <summary>0 follows the width, 1 the height, between blends them on a logarithmic scale.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor used in constant-pixel-size mode.</summary>
    public float scaleFactor { get; set; } = 1;

    protected internal override void OnEnable() => UiSystem.Current.Add(this);
    protected internal override void OnDisable() => UiSystem.Current.Remove(this);

    /// <summary>The factor for a screen of that size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var reference = referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    internal void Apply()
    {
        if (GetComponent<Canvas>() is not { } canvas || !canvas.isRootCanvas) return;
        var screen = canvas.worldCamera is { } cam ? CameraProjection.PixelViewport(cam) : new Vector4(0, 0, CameraProjection.ScreenSize.X, CameraProjection.ScreenSize.Y);
        canvas.scaleFactor = ScaleFor(new Vector2(screen.Z, screen.W));
    }
}
