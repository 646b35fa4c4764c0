using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Which cameras of a frame can be seen: a screen camera that clears the whole screen before it draws hides every
/// screen camera drawn before it, and a camera that sees no layer and clears no colour draws nothing; a pipeline
/// skips those (they would cost a whole scene, or a pass, for no pixel).
/// </summary>
public static class CameraCoverage
{
    /// <summary>
    /// Whether the camera draws to the screen and clears all of it to its colour first. A sky clear is not counted: a
    /// pipeline may draw such a camera over the picture before it.
    /// </summary>
    public static bool ClearsWholeScreen(Camera camera) =>
        camera.targetTexture is null && camera.clearFlags == CameraClearFlags.SolidColor &&
        camera.rect.X <= 0 && camera.rect.Y <= 0 && camera.rect.X + camera.rect.Z >= 1 && camera.rect.Y + camera.rect.W >= 1;

    /// <summary>
    /// Whether the camera cannot change any pixel: it sees no layer, clears no colour, and has no buffers of its own
    /// and no active image effect. Such a camera costs a pipeline nothing.
    /// </summary>
    public static bool DrawsNothing(Camera camera)
    {
        if (camera.cullingMask != 0 || camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) return false;
        if (camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha).Count > 0) return false;
        var effects = CameraCallbacks.ActiveImageEffects(camera);
        bool none = effects.Count == 0;
        effects.Clear();
        return none;
    }

    /// <summary>The index in <paramref name="cameras"/> (in drawing order) of the first screen camera whose picture can be seen.</summary>
    public static int FirstSeenScreenCamera(ReadOnlySpan<Camera> cameras)
    {
        for (int i = cameras.Length - 1; i > 0; i--)
            if (ClearsWholeScreen(cameras[i])) return i;
        return 0;
    }
}
