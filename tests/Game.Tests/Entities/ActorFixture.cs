using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Entities;

/// <summary>
/// Entities with a loaded skeleton: a rig of named bones under the model root carrying an animation controller with
/// every parameter and layer the entity states set, handed to the model view as its loaded skeleton. The proxies
/// record the calls the entity makes on them.
/// </summary>
public abstract class ActorFixture : EntityFixture
{
    public static readonly string[] Bools = ["moving", "isFly", "boost", "isMount", "flyMoving", "inCombat", "isMainPlayer"];
    public static readonly string[] Triggers = ["swim", "swim_end", "startMount", "stopMount", "jump", "jump_end", "break_begLife", "stop_begLife", "skillBreak", "skill_break", "skill1"];
    public static readonly string[] Floats = ["speIdle", "flyUpDownWeight"];

    protected ActorFixture()
    {
        Lua("""
            for kind, class in pairs({ Player = "EntityPlayer", MainPlayer = "EntityPlayer", Creation = "EntityCreation",
              Mount = "EntityMount", Flag = "EntityFlag", Combat = "CombatEntity", Leader = "EntityMonsterLeader", Coll = "EntityCreationColl" }) do
              EntityConfig.entityTypes[kind] = class
            end
            allowed = 10
            for _, name in ipairs({ "setSwim", "playerStartMove", "playerStopMove", "MonsterMovingEff", "onSkillEnd", "doSkillEffect",
              "OnStartMountAnimEnd", "OnLifeSkillAnimEnd", "setNaviResumeFlag", "onModelLoaded" }) do
              Actor[name] = function(self, ...) record(self, name, ...) end
            end
            function Actor:checkSkillAnimMoveDistance(dir, l) record(self, "checkSkillAnimMoveDistance", l) return allowed end
            function Actor:needResumeNavi() return resumeNavi == true end
            function calls(a, name)
              local n = 0
              for _, c in ipairs(a.calls) do if c.name == name then n = n + 1 end end
              return n
            end
            """);
    }

    protected int Calls(string name, string global = "actor") => Convert.ToInt32(Lua($"return calls({global}, '{name}')"));

    /// <summary>The controller the rigs carry; <paramref name="baseClip"/> is the base layer's one state when given.</summary>
    public static AnimatorController Controller(AnimationClip? baseClip = null)
    {
        var parameters = Bools.Select(n => new AnimatorParameter(n, AnimatorParameterType.Bool, 0))
            .Concat(Triggers.Select(n => new AnimatorParameter(n, AnimatorParameterType.Trigger, 0)))
            .Concat(Floats.Select(n => new AnimatorParameter(n, AnimatorParameterType.Float, 0))).ToArray();
        AnimatorLayer Layer(string name, float weight, AnimationClip? clip = null) =>
            new(name, weight, "idle", [new AnimatorState("idle", clip, 1, true, [])], []);
        return new AnimatorController("actor", parameters,
            [Layer("Base Layer", 1, baseClip), Layer(AnimatorView.FlyLayer, 0), Layer(AnimatorView.MountLayer, 0),
             Layer(AnimatorView.DisengageRunLayer, 0), Layer(AnimatorView.DisengageIdleLayer, 0)]);
    }

    /// <summary>Gives the entity a loaded skeleton with those bones (name and local position) and the controller.</summary>
    protected static Animator Rig(Entity e, bool avatar = true, AnimationClip? baseClip = null, params (string name, Vector3 at)[] bones)
    {
        var modelView = e.modelView!;
        modelView.isAvatarModel = avatar;
        var root = new GameObject("Skeleton");
        root.transform.SetParent(modelView.modelRoot, false);
        foreach (var (name, at) in bones)
        {
            var bone = new GameObject(name);
            bone.transform.SetParent(root.transform, false);
            bone.transform.localPosition = at;
        }
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(baseClip);
        modelView.OnSkeletonLoaded(root.transform);
        return animator;
    }
}
