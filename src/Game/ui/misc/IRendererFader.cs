namespace TQ.Game;

/// <summary>A component that fades every renderer under its object out (hide) or back in, as <see cref="CameraCollider"/> asks.</summary>
public interface IRendererFader
{
    /// <summary>Takes the fade settings, then starts hiding (<paramref name="hide"/>) or restoring from the current state.</summary>
    void StartFade(bool blendMode, float duration, bool hide);
}
