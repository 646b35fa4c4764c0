using System.Numerics;
using Engine;
using NLua;

namespace TQ.Entites;

/// <summary>A flag planted exactly where the scripts put it; its fall check runs when its skeleton loads.</summary>
public class EntityFlag : MovableEntity
{
    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        CreateModelView();
        ChangeModel(proxy);
        SetAgentPosition(GetField("position", Vector4.Zero));
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is not null) modelView.eventSkeletonLoaded += CheckFallOnLoad;
    }

    void CheckFallOnLoad()
    {
        if (positionAgent is not null) CheckFreeFall(positionAgent.position, -1);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (isFreeFall) UpdateFreeFall();
    }
}
