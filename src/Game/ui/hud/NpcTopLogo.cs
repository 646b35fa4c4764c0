using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Entites;

namespace TQ.Panel;

/// <summary>
/// The head label of an NPC: it keeps only monsters and NPCs as its entity, takes the model-camera scale at
/// <see cref="Init"/>, and takes the local player's label scale each time its renderer becomes visible to a camera.
/// </summary>
public class NpcTopLogo : TopLogo
{
    EntityMonster? _entityMonster;
    public Vector3 modelCameraOne = new(10.6f, 10.6f, 10.6f);
    Renderer? _watched;

    public EntityMonster? entityMonster
    {
        get => _entityMonster;
        set
        {
            if (!ReferenceEquals(_entityMonster, value)) _entityMonster = value;
        }
    }

    public override Entity? entity
    {
        get => entityMonster;
        set => entityMonster = value as EntityMonster;
    }

    protected override void OnWake()
    {
        base.OnWake();
        WatchRenderer();
    }

    /// <summary>The base's binding, then the model-camera scale whatever the binding answered.</summary>
    public override bool Init(Entity? ent, bool topMost)
    {
        bool bound = base.Init(ent, topMost);
        transform.localScale = modelCameraOne;
        WatchRenderer();
        return bound;
    }

    /// <summary>Takes the recorded local player's label scale; nothing while none was recorded.</summary>
    public override void SetLocalScale()
    {
        if (TopLogoDepthSort.instance is not { } registry) return;
        var local = registry.MainPlayerLocal;
        if (local != Vector3.Zero) transform.localScale = local;
    }

    // The label's renderer may be added after wake (a mesh label adds its own at its first fill), so Init looks again.
    void WatchRenderer()
    {
        if (_watched.IsAlive()) return;
        _watched = gameObject.GetComponentInChildren<Renderer>(true);
        if (_watched is not null) _watched.becameVisible += OnRendererBecameVisible;
    }

    void OnRendererBecameVisible(Renderer renderer, Camera camera) => SetLocalScale();

    protected override void OnDestroyed()
    {
        if (_watched is not null) _watched.becameVisible -= OnRendererBecameVisible;
        _watched = null;
        base.OnDestroyed();
    }
}
