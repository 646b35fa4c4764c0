using System.Numerics;
using Engine;
using Engine.Graphics;
using NLua;
using TQ.Entites;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>
/// The UI manager with a world camera at the origin looking along +z, and entities made as bare components with a
/// position agent and a Lua proxy. <see cref="DepthMatrix"/> makes the world-to-UI matrix answer (x, y, z, z), so a
/// point's depth is its z.
/// </summary>
public abstract class InWorldFixture : PageFixture
{
    public static readonly Matrix4x4 DepthMatrix = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0);

    protected readonly Camera World;

    protected InWorldFixture()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        World = go.AddComponent<Camera>();
        UI.worldCamera = World;
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    protected LuaTable Table(string fields) => (LuaTable)Lua.DoString($"return {{ {fields} }}")![0]!;

    protected T Actor<T>(Vector3 at, string proxy = "", long id = 0) where T : Entity
    {
        var go = new GameObject(typeof(T).Name + " " + id);
        var entity = go.AddComponent<T>();
        var agent = new GameObject("Agent").transform;
        agent.SetParent(go.transform, false);
        agent.position = at;
        entity.positionAgent = agent;
        entity.proxy = Table(proxy);
        typeof(DisplayEntity).GetProperty(nameof(DisplayEntity.id))!.SetValue(entity, id);
        return entity;
    }

    protected EntityMainPlayer LocalPlayer(Vector3 at, string proxy = "")
    {
        var player = Actor<EntityMainPlayer>(at, proxy, 1);
        EntityMainPlayer.p = player;
        return player;
    }

    /// <summary>A label of kind <typeparamref name="T"/> under the 3D root, with its "Scaler" child.</summary>
    protected T Label<T>() where T : TopLogo
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(UI.ui3DRoot!.transform, false);
        new GameObject(TopLogo.ScalerName).transform.SetParent(go.transform, false);
        return go.AddComponent<T>();
    }

    protected static List<TopLogo> Registered => TopLogoDepthSort.instance!.topLogoList;
}
