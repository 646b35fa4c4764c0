using System.Numerics;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// Lets an object template or a scene carry a model asset, which they cannot hold as meshes themselves: when the
/// object wakes, <see cref="model"/> is instantiated as its child at local zero, its renderers drawing with
/// <see cref="material"/> when one is given and casting shadows as <see cref="shadowCastingMode"/> says, and with an
/// <see cref="Animation.Animator"/> on the built root when <see cref="animated"/> (the root its clips address their
/// nodes from). A copy of an object that already built its model builds none again.
/// </summary>
public sealed class ModelInstance : Script
{
    public Model? model;
    public Material? material;
    public bool animated;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public GameObject? instance;

    protected internal override void OnWake()
    {
        if (model is null || instance.IsAlive()) return;
        instance = model.Instantiate(transform);
        var t = instance.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        if (animated) instance.AddComponent<Animation.Animator>();
        foreach (var renderer in instance.GetComponentsInChildren<Renderer>(true))
        {
            renderer.shadowCastingMode = shadowCastingMode;
            if (material is null) continue;
            var materials = new IMaterialData?[Math.Max(1, renderer.sharedMaterials.Length)];
            Array.Fill(materials, material);
            renderer.sharedMaterials = materials;
        }
    }
}
