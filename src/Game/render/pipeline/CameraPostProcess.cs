using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Pipeline;

/// <summary>
/// On a camera: its effect profile and its copy and shadow switches. It counts for its camera from being enabled until
/// it is disabled. A profile stored with a scene or template comes through <see cref="profileAsset"/>.
/// </summary>
public class CameraPostProcess : Script
{
    public DataAsset<PostProcessingAsset>? profileAsset;
    public bool needDepth = true;
    public bool needColorCopy;
    public bool disableShadowMap;

    ZRPipelineEffectProfile? _profile;
    Camera? _camera;

    /// <summary>The camera's own profile: one set here, else the stored one, else none.</summary>
    public ZRPipelineEffectProfile? profile
    {
        get => _profile ?? profileAsset?.value;
        set => _profile = value;
    }

    public Camera? camera => _camera;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        PostProcessManager.instance.Register(this);
    }

    protected override void OnDisable() => PostProcessManager.instance.Unregister(this);
}
