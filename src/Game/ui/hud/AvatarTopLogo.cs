using System.Numerics;
using NLua;
using Platform.Lua;
using TQ.Entites;

namespace TQ.Panel;

/// <summary>The head label of a player: it keeps only players as its entity, and records the local player's label scale.</summary>
public class AvatarTopLogo : TopLogo
{
    EntityPlayer? _entityAvatar;

    public EntityPlayer? entityAvatar
    {
        get => _entityAvatar;
        set
        {
            if (!ReferenceEquals(_entityAvatar, value)) _entityAvatar = value;
        }
    }

    public override Entity? entity
    {
        get => entityAvatar;
        set => entityAvatar = value as EntityPlayer;
    }

    /// <summary>Takes the height from the proxy's "topLogoOffset" (0 when missing) and places the label at once.</summary>
    public void SetLuaToplogoHeight(LuaTable? proxy)
    {
        float h = proxy is null ? 0 : LuaTables.Get(proxy, TopLogoOffsetField, 0f);
        offset = new Vector3(0, h, 0);
        UpdateToplogoPosition();
    }

    /// <summary>On the local player's label: keeps its current local scale as the one the NPC labels take.</summary>
    public override void SetLocalScale()
    {
        if (entity is { isMainPlayer: true } && TopLogoDepthSort.instance is { } registry) registry.MainPlayerLocal = transform.localScale;
    }
}
