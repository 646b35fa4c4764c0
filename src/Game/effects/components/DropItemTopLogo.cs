using System.Numerics;
using NLua;
using Platform.Lua;
using TQ.Entites;

namespace TQ.Panel;

/// <summary>
/// The head label of a dropped item: Lua places it from a transform and a height (<see cref="SetLuaProperty"/>) rather
/// than from an entity, and only then is it registered with the depth sort, which moves it with that transform.
/// </summary>
public class DropItemTopLogo : TopLogo
{
    public const string TransField = "trans";

    /// <summary>The Lua table that placed the label, released when the label goes.</summary>
    public LuaTable? itemproxy;

    /// <summary>Takes its own transform and "Scaler" child; the entity is ignored and nothing is registered yet.</summary>
    public override bool Init(Entity? ent, bool topMost)
    {
        LabelPlacement.Bind(this);
        this.topMost = topMost;
        return true;
    }

    public override void SetLuaProperty(LuaTable? proxy)
    {
        LabelPlacement.Follow(this, proxy);
        itemproxy = proxy;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        itemproxy?.Dispose();
        itemproxy = null;
    }
}

/// <summary>The head label of a cutscene actor, placed by Lua from a transform and a height like the dropped item's.</summary>
public class CutsceneTopLogo : TopLogo
{
    public override bool Init(Entity? ent, bool topMost)
    {
        LabelPlacement.Bind(this);
        this.topMost = topMost;
        return true;
    }

    public override void SetLuaProperty(LuaTable? proxy) => LabelPlacement.Follow(this, proxy);
}

/// <summary>What the labels placed by a transform share: their binding and their following.</summary>
static class LabelPlacement
{
    public static void Bind(TopLogo label)
    {
        label.topLogoTransform = label.transform;
        label.scalerTransform = label.transform.Find(TopLogo.ScalerName);
    }

    /// <summary>Follows the table's "trans" at its "topLogoOffset" height (0 when missing) and registers the label.</summary>
    public static void Follow(TopLogo label, LuaTable? proxy)
    {
        if (proxy is null) return;
        label.entityTransform = proxy[DropItemTopLogo.TransField] as Engine.Transform;
        label.offset = new Vector3(0, LuaTables.Get(proxy, TopLogo.TopLogoOffsetField, 0f), 0);
        TopLogoDepthSort.RegisterTopLogo(label);
    }
}
