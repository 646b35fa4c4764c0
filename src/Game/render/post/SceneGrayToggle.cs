using Engine;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>F6 flips the grey look (<c>isSceneGray</c>) of the effect profile of the camera it sits on.</summary>
public sealed class SceneGrayToggle : Script
{
    public Key key = Key.F6;

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(key)) return;
        if (GetComponent<CameraPostProcess>()?.profile is { } profile) profile.isSceneGray = !profile.isSceneGray;
    }
}
