namespace TQ.Mowing;

/// <summary>
/// The tuning of one crowd model, from the integers of its first creation: distances, times, stay speeds and the
/// collider radius arrive in tenths, the other speeds and the angle as they are.
/// </summary>
public sealed class MowAttr
{
    /// <summary>The creation table's keys, in the order of the 16 integers the record is built from.</summary>
    public static readonly string[] Keys =
    [
        "warngDis", "fightDisMin", "fightDisMax", "nokSpeed", "forwardSpeed", "speed", "backTimeMin", "backTimeMax",
        "backSpeedMin", "backSpeedMax", "wmoveSpeedMin", "wmoveSpeedMax", "moveTimeMin", "moveTimeMax", "colliderRatio", "blockAngle",
    ];

    public int warngDis;
    public float fightDisMin, fightDisMax;
    public int nokSpeed, forwardSpeed, speed;
    public float backTimeMin, backTimeMax;
    public int backSpeedMin, backSpeedMax;
    public float moveSpeedMin, moveSpeedMax;
    public float moveTimeMin, moveTimeMax;
    public float colliderRat;
    public int blockAngle;

    public MowAttr(int[] v)
    {
        if (v.Length != Keys.Length) throw new ArgumentException($"a crowd model's tuning is {Keys.Length} integers, not {v.Length}");
        warngDis = v[0];
        fightDisMin = v[1] * 0.1f;
        fightDisMax = v[2] * 0.1f;
        nokSpeed = v[3];
        forwardSpeed = v[4];
        speed = v[5];
        backTimeMin = v[6] * 0.1f;
        backTimeMax = v[7] * 0.1f;
        backSpeedMin = v[8];
        backSpeedMax = v[9];
        moveSpeedMin = v[10] * 0.1f;
        moveSpeedMax = v[11] * 0.1f;
        moveTimeMin = v[12] * 0.1f;
        moveTimeMax = v[13] * 0.1f;
        colliderRat = v[14] * 0.1f;
        blockAngle = v[15];
    }
}
