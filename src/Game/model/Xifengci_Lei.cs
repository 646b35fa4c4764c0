using Engine;
using Engine.Effects;
using Engine.Graphics;
using TQ.Const;

namespace TQ.FwGame;

/// <summary>The model part a skin effect binds to; smdimport marks a monster's effect (a simple model's only mesh).</summary>
public enum SkinEffShape { smdimport = 0, body = 1, head = 2, hand = 3, leg = 4, foot = 5 }

/// <summary>
/// Binds the particle emitters of an effect to the skinned mesh of the model it rides on, so the particles come off
/// the model's surface in its current pose. The model loaders set <see cref="skinnedMeshRenderer"/> (a simple model's
/// mesh for any shape, an avatar's part named by <see cref="skinEffShape"/>) and clear it when the model goes; without
/// a mesh the emitters are switched off. A monster's effect that ends up on a player's object switches itself off.
/// </summary>
public sealed class Xifengci_Lei : Script
{
    public SkinEffShape skinEffShape = SkinEffShape.smdimport;
    public readonly List<ParticleSystem> particles = new();
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public bool isMonster;

    protected override void OnWake()
    {
        particles.Clear();
        particles.AddRange(TQ.SwitchedOnChildren.Of<ParticleSystem>(gameObject));
    }

    protected override void OnEnable()
    {
        foreach (var p in particles) if (p.IsAlive()) p.shape.mesh = null;
        isMonster = skinEffShape == SkinEffShape.smdimport;
    }

    protected override void OnDisable() => skinnedMeshRenderer = null;

    public void Dispose() => skinnedMeshRenderer = null;

    protected override void OnUpdate()
    {
        if (!skinnedMeshRenderer.IsAlive())
        {
            skinnedMeshRenderer = null;
            foreach (var p in particles)
                if (p.IsAlive() && p.gameObject.activeSelf) p.gameObject.SetActive(false);
            return;
        }
        int layer = gameObject.layer;
        if (!isMonster || (layer != LayerDefine.LAYER_MAIN_PLAYER && layer != LayerDefine.LAYER_PLAYER))
        {
            foreach (var p in particles)
            {
                if (!p.IsAlive()) continue;
                p.shape.shapeType = ParticleShapeType.SkinnedMeshRenderer;
                p.shape.skinnedMeshRenderer = skinnedMeshRenderer;
                if (!p.gameObject.activeSelf) p.gameObject.SetActive(true);
            }
            return;
        }
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }
}
