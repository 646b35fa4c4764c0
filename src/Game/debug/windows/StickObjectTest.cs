using System.Numerics;
using Engine;

namespace Framework;

/// <summary>A test component that sways its object around its starting place and rocks it around its starting rotation.</summary>
public class StickObjectTest : Script
{
    Transform? cached;
    internal Vector3 originP;
    internal Quaternion originR = new(0, 0, 0, 0);
    public Vector3 offset = Vector3.One;
    public Vector3 rotation = new(0, 0, 10);
    Quaternion rotationQ = new(0, 0, 0, 0);
    public float OffsetSt = 0.1f;
    public float RotateSt = 1f;
    int count;

    protected override void OnStart()
    {
        cached = transform;
        originP = cached.localPosition;
        originR = cached.localRotation;
        rotationQ = Rotations.Euler(rotation);
    }

    static float PingPong(float t, float length)
    {
        if (length == 0) return 0;
        float period = 2 * MathF.Abs(length);
        float m = t % period;
        if (m < 0) m += period;
        return MathF.Sign(length) * (MathF.Abs(length) - MathF.Abs(m - MathF.Abs(length)));
    }

    protected override void OnFixedUpdate()
    {
        count = (count + 1) % 100;
        if (count % 2 == 0 || cached is null) return;
        float t = Time.time;
        var d = new Vector3(
            offset.X != 0 ? PingPong(OffsetSt * t, offset.X) : 0,
            offset.Y != 0 ? PingPong(OffsetSt * t, offset.Y) : 0,
            offset.Z != 0 ? PingPong(OffsetSt * t, offset.Z) : 0);
        cached.localPosition = originP + d;
        float s = MathF.Sin(t * RotateSt);
        Quaternion target;
        if (s >= 0) target = originR * rotationQ;
        else
        {
            target = originR * Quaternion.Inverse(rotationQ);
            s = -s;
        }
        cached.localRotation = Quaternion.Slerp(originR, target, s);
    }
}
