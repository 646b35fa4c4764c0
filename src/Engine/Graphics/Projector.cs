namespace Engine.Graphics;

/// <summary>
/// A projective-texture source: its material, frustum and aspect are kept for the program's passes; the engine's
/// own pipeline draws no projector pass, so a projector changes nothing on screen by itself.
/// </summary>
public sealed class Projector : Behaviour
{
    public IMaterialData? material { get; set; }
    public float aspectRatio { get; set; } = 1f;
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 10f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 100f;
    public int ignoreLayers { get; set; }
}
