using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using NLua;
using TQ.Core;

namespace TQ.Entites;

/// <summary>
/// The invisible leader of a group of monsters; with the game configuration's "clientDebug" on it shows a marker (a
/// big sphere on it and a small one a metre in front), refreshed by every "clientDebug" message.
/// </summary>
public class EntityMonsterLeader : MovableEntity
{
    public const string ClientDebug = "clientDebug";
    static readonly string[] msgList = [ClientDebug];

    /// <summary>The debug marker, none until made; it hides the display entity's name for the position agent.</summary>
    public new GameObject? model;

    public override string[]? messages => msgList;

    public override void OnMessage(IMessage message)
    {
        if (message.name == ClientDebug) CreateAndSetModelVisible();
    }

    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        SetAgentPosition(GetField("position", Vector4.Zero));
        CreateAndSetModelVisible();
    }

    void CreateAndSetModelVisible()
    {
        if (!model.IsAlive())
        {
            model = new GameObject(id.ToString(CultureInfo.InvariantCulture));
            CreateSphere(Vector3.Zero, 1).SetParent(model.transform, true);
            CreateSphere(Vector3.UnitZ, 0.6f).SetParent(model.transform, true);
            if (positionAgent is not null) model.transform.SetParent(positionAgent, false);
        }
        bool show = TQ.AppFacade.gameManager?.gameConfig is { } config && Platform.Lua.LuaTables.Get(config, ClientDebug, false);
        model!.SetActive(show);
    }

    static Transform CreateSphere(Vector3 offset, float size)
    {
        var go = new GameObject("sphere");
        go.transform.position = offset;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Sphere;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(BuiltInShaders.UnlitName, "leader marker");
        return go.transform;
    }
}
