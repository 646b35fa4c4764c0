using System.Numerics;
using NLua;

namespace TQ.Entites;

/// <summary>An object a skill leaves behind: placed exactly at the proxy's position, then the scripts play its effect.</summary>
public class EntityCreation : MovableEntity
{
    public override void OnCreateEntity(LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        var position = GetField("position", Vector4.Zero);
        SetAgentPosition(position);
        if (positionAgent is not null) positionAgent.localScale = new Vector3(GetField("modelScale", 1f));
        serverPos = position;
        CreateEffectView();
        CallLua("doSkillEffect");
    }
}
