using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Lets an object template carry a model asset (object templates cannot hold meshes themselves): when the object
/// wakes, the model is instantiated as its child at local zero, its renderers taking <see cref="material"/> when one
/// is given. A copy of a template that already built its model builds none again.
/// </summary>
public class TemplateModel : UIPage
{
    public Model? model;
    public Material? material;
    public GameObject? instance;

    protected override void OnWake()
    {
        base.OnWake();
        if (model is null || instance.IsAlive()) return;
        instance = model.Instantiate(transform);
        instance.transform.ResetValue();
        if (material is null) return;
        foreach (var renderer in instance.GetComponentsInChildren<Renderer>(true))
        {
            var materials = new IMaterialData?[Math.Max(1, renderer.sharedMaterials.Length)];
            Array.Fill(materials, material);
            renderer.sharedMaterials = materials;
        }
    }
}
