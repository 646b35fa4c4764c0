using Engine;

namespace TQ.FwGame;

/// <summary>Builds and holds the equipment models (weapons and their animation controllers) of a model root.</summary>
public class EquipModelLoader : TQ.Core.Page_opt
{
    public readonly ModelView? modelView;

    public EquipModelLoader(GameObject root, Transform rootTransform, ModelView? modelView) : base(root, rootTransform) => this.modelView = modelView;
}
