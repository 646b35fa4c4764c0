using Engine;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>Which part of a model a renderer draws.</summary>
public enum MeshRType
{
    None = 0,
    MainModel = 1,
    Body = 2,
    Head = 3,
    Arm = 4,
    Leg = 5,
    Foot = 6,
    Wing = 7,
    Weapons = 8,
    EquipEffect = 9,
}

/// <summary>
/// Marks the renderers of a model by part; the model loaders pick renderers by it. A mark on a renderer's object
/// speaks for that renderer; a renderer without one takes the nearest mark above it inside the model (the renderers a
/// template's imported model builds at wake-up cannot carry their own), and one with no mark at all is never picked.
/// </summary>
public sealed class MeshRenderInfo : Script
{
    public MeshRType meshType = MeshRType.MainModel;

    /// <summary>The part <paramref name="renderer"/> draws, looking no higher than <paramref name="model"/>.</summary>
    public static MeshRType TypeOf(Renderer renderer, Transform model)
    {
        for (var t = renderer.transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<MeshRenderInfo>() is { } info) return info.meshType;
            if (t == model) break;
        }
        return MeshRType.None;
    }

    /// <summary>
    /// An enabled renderer with a mark that names a part is a main renderer of its model; the simple loader keeps
    /// equipment effects out (<paramref name="excludeEquipEffect"/>). A renderer without a mark, or marked None, never is.
    /// </summary>
    public static bool IsMainRenderer(Renderer renderer, Transform model, bool excludeEquipEffect = false)
    {
        if (!renderer.enabled) return false;
        var type = TypeOf(renderer, model);
        return type != MeshRType.None && !(excludeEquipEffect && type == MeshRType.EquipEffect);
    }

    /// <summary>An enabled renderer marked as an equipment effect.</summary>
    public static bool IsEquipEffect(Renderer renderer, Transform model) => renderer.enabled && TypeOf(renderer, model) == MeshRType.EquipEffect;
}
