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

    /// <summary>The registered caster of the current world, or none when the last one was disabled or destroyed.</summary>
    public static CharacterShadowCaster? currentCaster
    {
        get
        {
            var registry = World.Current.GetSystem<CharacterShadowCasters>();
            if (registry.current is { } c && (!c.IsAlive() || !c.isActiveAndEnabled)) registry.current = null;
            return registry.current;
        }
    }

    static CharacterShadowCasters Registry => World.Current.GetSystem<CharacterShadowCasters>();

    protected override void OnEnable()
    {
        var registry = Registry;
        registry.enabled.Remove(this);
        registry.enabled.Add(this);
        registry.current = this;
    }

    protected override void OnUpdate() => Registry.current = this;

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    void Unregister()
    {
        var registry = Registry;
        registry.enabled.Remove(this);
        registry.enabled.RemoveAll(c => !c.IsAlive());
        if (registry.current == this) registry.current = registry.enabled.Count > 0 ? registry.enabled[^1] : null;
    }

    /// <summary>World to light view: the object's position and rotation at unit scale, looking along its forward axis.</summary>
    public Matrix4x4 GetViewMatrice() =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 GetProjMatrice() => Camera.Orthographic(size, 1, near, far);
}

/// <summary>The world's enabled character shadow casters, in enabling order, and the one drawn.</summary>
public sealed class CharacterShadowCasters
{
    public readonly List<CharacterShadowCaster> enabled = new();
    public CharacterShadowCaster? current;
}
