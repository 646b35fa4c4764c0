using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// A lottery wheel that spins to the position the server names ("BOSS_LOTTERY_ROTATE"): at least one full turn plus
/// the steps to it, on a triangular speed profile peaking half-way, ending exactly on its resting angle; the doors
/// open for the spin and close after.
/// </summary>
public class BossLotteryView : UIPage
{
    public const string OPEN_DOOR_ANI = "open_door", CLOSE_DOOR_ANI = "close_door", BOSS_LOTTERY_ROTATE = "BOSS_LOTTERY_ROTATE";
    public static readonly string[] msgList = [BOSS_LOTTERY_ROTATE];

    public float minRotateAngle = 360;
    public Transform? rotateRoot, doorRoot;
    public Animation[] doors = [];
    public float rotateTime = 5;
    public bool inRotate;
    public float rotateCurrentTime;
    public int totalPos = 8;
    public float rotateAngle, currentAngle, maxSpeed;
    public int currentPos;

    public override string[]? messages => msgList;

    protected override void OnStart()
    {
        doors = doorRoot is null ? [] : doorRoot.gameObject.GetComponentsInChildren<Animation>(true);
        foreach (var door in doors)
        {
            door.Play(OPEN_DOOR_ANI);
            door.Sample();
            door.Stop();
        }
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name != BOSS_LOTTERY_ROTATE) return;
        try { StartLottery(Convert.ToInt32(message.body, CultureInfo.InvariantCulture)); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            GameLog.LogError($"BossLotteryView: \"{BOSS_LOTTERY_ROTATE}\" wants a position, not \"{message.body}\"");
        }
    }

    public void StartLottery(int endPos)
    {
        int steps = currentPos - endPos;
        if (currentPos <= endPos) steps += totalPos;
        rotateAngle = minRotateAngle + steps * 360 / totalPos;
        rotateCurrentTime = 0;
        inRotate = true;
        maxSpeed = 2 * rotateAngle / rotateTime;
        currentPos = endPos;
        SetDoorStatus(true);
    }

    public void SetDoorStatus(bool open)
    {
        foreach (var door in doors)
            if (door.IsAlive()) door.Play(open ? OPEN_DOOR_ANI : CLOSE_DOOR_ANI);
    }

    protected override void OnUpdate()
    {
        if (!inRotate || rotateRoot is null) return;
        if (rotateCurrentTime < rotateTime)
        {
            float dt = Time.deltaTime;
            rotateCurrentTime += dt;
            float t = rotateCurrentTime, T = rotateTime;
            float speed = t < T / 2 ? 2 * maxSpeed * t / T : 2 * maxSpeed * (T - t) / T;
            rotateRoot.localRotation = Rotations.Euler(0, 0, rotateRoot.localEulerAngles.Z + speed * dt);
            return;
        }
        currentAngle = (currentAngle + rotateAngle) % 360;
        rotateRoot.localRotation = Rotations.Euler(0, 0, currentAngle);
        inRotate = false;
        SetDoorStatus(false);
    }
}
