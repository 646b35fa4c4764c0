using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Render.Pipeline;

/// <summary>
/// Publishes the toon shaders' globals: ambient colours of characters and scene, height fog, the character light's
/// direction, and the player's position with a trail of five positions sampled every <see cref="updateInterval"/>
/// (the first shift 1 s after it starts). The manager enabled last is <see cref="Instance"/>.
/// </summary>
public sealed class ToonManager : Script
{
    public Color _AmbientColor = Color.white;
    public float _AmbientIntensity = 0.3f;
    public Color _SceneLightSideAmbientColor = Color.white;
    public Color _SceneDarkSideAmbientColor = Color.white;
    public Color _CharacterLightSideAmbientColor = Color.white;
    public Color _CharacterDarkSideAmbientColor = Color.white;
    public Vector3 _CharacterLightDir;
    public Color _CharacterHeightFogColor = Color.white;
    public float _CharacterHeightFogThreshold;
    public float _CharacterHeightFogFearther = 0.1f;
    public float _CharacterHeightFogIntensity;
    public Color _SceneHightFogColor = Color.white;
    public float _SceneHeightFogThreshold;
    public float _SceneHeightFogFearther = 0.1f;
    public float _SceneHeightFogIntensity;
    public Transform? playerPos;
    public float updateInterval = 0.05f;

    Vector3 lastPlayerPosition;
    Vector4 playerEffect;
    readonly Vector4[] playerTrail = new Vector4[5];
    float trailTimer = 1;
    float _startTime;

    public static ToonManager? Instance { get; private set; }

    public Vector4 PlayerEffect => playerEffect;
    public ReadOnlySpan<Vector4> PlayerTrail => playerTrail;

    protected override void OnEnable()
    {
        Instance = this;
        _startTime = Time.time;
        InitGloabalVariables();
        if (Camera.main is { } camera) camera.depthTextureMode |= DepthTextureMode.Depth;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void InitGloabalVariables()
    {
        var g = ShaderGlobals.current;
        g.SetColor("_AmbientColor", _AmbientColor);
        g.SetFloat("_AmbientIntensity", _AmbientIntensity);
        g.SetColor("_SceneLightSideAmbientColor", _SceneLightSideAmbientColor);
        g.SetColor("_SceneDarkSideAmbientColor", _SceneDarkSideAmbientColor);
        g.SetColor("_CharacterLightSideAmbientColor", _CharacterLightSideAmbientColor);
        g.SetColor("_CharacterDarkSideAmbientColor", _CharacterDarkSideAmbientColor);
        g.SetColor("_CharacterHeightFogColor", _CharacterHeightFogColor);
        g.SetFloat("_CharacterHeightFogThreshold", _CharacterHeightFogThreshold);
        g.SetFloat("_CharacterHeightFogFearther", _CharacterHeightFogFearther);
        g.SetFloat("_CharacterHeightFogIntensity", _CharacterHeightFogIntensity);
        g.SetColor("_SceneHightFogColor", _SceneHightFogColor);
        g.SetFloat("_SceneHeightFogThreshold", _SceneHeightFogThreshold);
        g.SetFloat("_SceneHeightFogFearther", _SceneHeightFogFearther);
        g.SetFloat("_SceneHeightFogIntensity", _SceneHeightFogIntensity);
        PublishPlayerTrail();
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(0, 0, -1), Rotations.Euler(_CharacterLightDir)));
        g.SetVector("_CharacterLightDir", new Vector4(dir, 0));
    }

    protected override void OnUpdate()
    {
        if (playerPos is null || !playerPos.IsAlive()) return;
        var position = playerPos.position;
        if (Vector3.Distance(position, lastPlayerPosition) > 0.01f)
        {
            lastPlayerPosition = position;
            playerEffect = new Vector4(position, Time.time - _startTime);
            playerTrail[0] = playerEffect;
            PublishPlayerTrail();
        }
        trailTimer -= Time.deltaTime;
        if (trailTimer <= 0)
        {
            trailTimer = updateInterval;
            for (int i = playerTrail.Length - 1; i > 0; i--) playerTrail[i] = playerTrail[i - 1];
            PublishPlayerTrail();
        }
    }

    void PublishPlayerTrail()
    {
        var g = ShaderGlobals.current;
        g.SetVector("_PlayerEffect", playerEffect);
        g.SetVectorArray("_PlayerTrail", playerTrail);
    }
}
