using System.Collections;
using Engine;
using NLua;
using Platform.Lua;
using TQ;

namespace Framework;

/// <summary>
/// A school of ambient fish: before its first frame it reads its tuning for <see cref="fishType"/> from Lua
/// ("tq.ClientAnimalsManager.getFishConfig"; no table, no fish) and then spawns <see cref="fishNum"/> copies of
/// <see cref="fishPre"/> under itself, one a frame, at random places in its box and random turns. Each copy steers
/// itself (<see cref="Yu"/>) from the school's weights.
/// </summary>
public class YuQun : Script
{
    public const string ConfigFunction = "tq.ClientAnimalsManager.getFishConfig";

    public int fishType = 1;
    public GameObject? fishPre;
    public int fishNum = 5;
    public float scale = 1;
    public float range = 2;
    public float rangeY = 2;
    public string? foodTag, enemyTag;
    public float escapeDis;
    public float escapeWeight;
    public float predationDis;
    public float predationWeight;
    public float keepCreaterWeight;
    public float findFriendDis;
    public float toFriendsCenterWeight;
    public float keepFriendDis;
    public float keepFriendDisWeight;
    public float keepFriendSpeedWeight;
    public float randWeight;
    public float maxSpeed;
    public float maxTurnSpeed;
    public float maxAcceleration;
    public float minCD, maxCD;
    public GameObject? enemy, Food;
    [NonSerialized] public List<Yu>? yuqun;
    readonly WaitEndOfFrame waitEndFrame = WaitEndOfFrame.Instance;

    protected override void OnStart()
    {
        if (!LoadConfig()) return;
        yuqun = new List<Yu>();
        StartRoutine(Spawn());
    }

    /// <summary>Overwrites the tuning from the Lua table of this fish type; false when Lua gives none.</summary>
    bool LoadConfig()
    {
        if (AppFacade.instance?.CallLua<int, object>(ConfigFunction, fishType) is not LuaTable cfg) return false;
        fishNum = LuaTables.Get(cfg, "fishNum", 0);
        scale = LuaTables.Get(cfg, "scale", 0f);
        range = LuaTables.Get(cfg, "range", 0f);
        escapeDis = LuaTables.Get(cfg, "escapeDis", 0f);
        escapeWeight = LuaTables.Get(cfg, "escapeWeight", 0f);
        predationDis = LuaTables.Get(cfg, "predationDis", 0f);
        predationWeight = LuaTables.Get(cfg, "predationWeight", 0f);
        keepCreaterWeight = LuaTables.Get(cfg, "keepCreaterWeight", 0f);
        findFriendDis = LuaTables.Get(cfg, "findFriendDis", 0f);
        toFriendsCenterWeight = LuaTables.Get(cfg, "toFriendsCenterWeight", 0f);
        keepFriendDis = LuaTables.Get(cfg, "keepFriendDis", 0f);
        keepFriendDisWeight = LuaTables.Get(cfg, "keepFriendDisWeight", 0f);
        randWeight = LuaTables.Get(cfg, "randWeight", 0f);
        maxSpeed = LuaTables.Get(cfg, "maxSpeed", 0f);
        maxTurnSpeed = LuaTables.Get(cfg, "maxTurnSpeed", 0f);
        maxAcceleration = LuaTables.Get(cfg, "maxAcceleration", 0f);
        minCD = LuaTables.Get(cfg, "minCD", 0f);
        maxCD = LuaTables.Get(cfg, "maxCD", 0f);
        return true;
    }

    IEnumerator Spawn()
    {
        for (int i = 0; i < fishNum; i++)
        {
            if (fishPre is not null)
            {
                var fish = Instantiate(fishPre, transform, false);
                fish.name = fishPre.name + " " + i;
                float x = Engine.Random.Range(-range, range);
                float y = Engine.Random.Range(-rangeY, rangeY);
                float z = Engine.Random.Range(-range, range);
                fish.transform.localPosition = new System.Numerics.Vector3(x, y, z);
                fish.transform.localRotation = Engine.Random.rotationUniform;
                var yu = fish.AddComponent<Yu>();
                fish.transform.localScale = System.Numerics.Vector3.One * scale;
                yu.yuqun = this;
                yuqun!.Add(yu);
                // A template kept hidden in the scene gives shown fish.
                if (!fish.activeSelf) fish.SetActive(true);
            }
            yield return waitEndFrame;
        }
    }
}
