using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Render.Pipeline;

/// <summary>
/// Places the small orthographic light volume of the character shadow map: <see cref="size"/> half-wide and high,
/// from <see cref="near"/> to <see cref="far"/> along the object's forward axis. The enabled caster updated last in
/// a frame is the one drawn; a disabled or destroyed caster casts nothing.
/// </summary>
public sealed class CharacterShadowCaster : Script
{
    public float size = 5;
    public float near = 0.3f;
    public float far = 10;

    static readonly List<CharacterShadowCaster> Enabled = new();

    /// <summary>The registered caster, or none when the last one was disabled or destroyed.</summary>
    public static CharacterShadowCaster? currentCaster
    {
        get
        {
            if (_current is { } c && (!c.IsAlive() || !c.isActiveAndEnabled)) _current = null;
            return _current;
        }
    }

    static CharacterShadowCaster? _current;

    protected override void OnEnable()
    {
        Enabled.Remove(this);
        Enabled.Add(this);
        _current = this;
    }

    protected override void OnUpdate() => _current = this;

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    void Unregister()
    {
        Enabled.Remove(this);
        Enabled.RemoveAll(c => !c.IsAlive());
        if (_current == this) _current = Enabled.Count > 0 ? Enabled[^1] : null;
    }

    /// <summary>World to light view: the object's position and rotation at unit scale, looking along its forward axis.</summary>
    public Matrix4x4 GetViewMatrice() =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 GetProjMatrice() => Camera.Orthographic(size, 1, near, far);
}
