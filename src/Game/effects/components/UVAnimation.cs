using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

/// <summary>
/// Scrolls the main texture of an object's own material by <see cref="uvOffsetSpeed"/> texture lengths per second,
/// wrapping when looping, else stopping once past one texture length (that last offset is still applied).
/// </summary>
public class UVAnimation : Script
{
    public bool pauseTimer;
    public Vector2 uvDefaultTiling = Vector2.One;
    public Vector2 uvDefaultOffset = Vector2.Zero;
    public Vector2 uvOffsetSpeed = Vector2.Zero;
    public Color matDefaultColor = Color.white;
    public bool bIsLoop;
    [NonSerialized] public Renderer? _renderer;
    [NonSerialized] public Material? _mat;
    [NonSerialized] public Vector2 m_offset;
    [NonSerialized] public Vector2 m_tiling;

    protected override void OnWake()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null)
        {
            enabled = false;
            return;
        }
        if (_renderer.sharedMaterial is Material shared) shared.SetColor("_TintColor", matDefaultColor);
    }

    protected override void OnStart()
    {
        _mat = _renderer.IsAlive() && _renderer.materials.Length > 0 ? _renderer.materials[0] as Material : null;
        (m_offset, m_tiling) = (uvDefaultOffset, uvDefaultTiling);
        if (_mat is null) return;
        _mat.mainTextureOffset = m_offset;
        _mat.mainTextureScale = m_tiling;
    }

    protected override void OnUpdate()
    {
        if (uvOffsetSpeed == Vector2.Zero) return;
        float dt = pauseTimer ? Time.deltaTime : Time.unscaledDeltaTime;
        m_offset.X = Step(m_offset.X + uvOffsetSpeed.X * dt);
        m_offset.Y = Step(m_offset.Y + uvOffsetSpeed.Y * dt);
        if (_mat is not null) _mat.mainTextureOffset = m_offset;
    }

    float Step(float offset)
    {
        if (offset > 1)
        {
            if (bIsLoop) return offset - 1;
            enabled = false;
        }
        else if (offset < -1)
        {
            if (bIsLoop) return offset + 1;
            enabled = false;
        }
        return offset;
    }

    protected override void OnDestroyed()
    {
        if (_mat is not null) DestroyNow(_mat);
    }
}
