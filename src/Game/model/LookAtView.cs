using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// Turns a character's head and eyes towards the camera in a close shot, or towards a selected target in range.
/// The head turn is two float parameters of the controller's "LookAtLayer" ("lookAt_weight", the angle from
/// forward; "lookAt_around", the direction around it), from a critically damped look direction in the view's
/// local space; the eyeballs are rotated directly within their clamps. The avatar loader makes it with the first
/// skeleton, looking from "Bip001 Head", and hands it the controller and the eyeball model.
/// </summary>
public class LookAtView : UIPage
{
    public const string LOOKAT_LAYER = "LookAtLayer";
    public const string lookAt_around = "lookAt_around";
    public const string lookAt_weight = "lookAt_weight";
    public const string lookAt_LR = "lookAt_LR";
    public const string lookAt_UD = "lookAt_UD";

    public long entityId { get; set; }
    public Animator? anim;
    public int lookAtLayer = -1;
    public Transform? lookTo;
    public Transform? lookFrom;
    public float lookAtSmoothTime = 0.2f, resetSmoothTime = 0.5f, angleThreshold = 120;
    public float eyeballRotateDelta = 80, eyeballPitch = 8, eyeballPitchOffset = -0.15f, eyeballYaw = 20;
    public Vector3[]? defaultEyeballsAngles;
    public Vector3 lookDirCurrent = Vector3.UnitZ, lookDirTarget = Vector3.UnitZ, lookDirVelocity;
    public Camera? targetCamera;
    public Transform[]? eyeballs;
    public bool inCameraCloseShot;
    public float lookAtCameraAngle = 120;
    public Transform? targetSelected;
    public float lookAtTargetRange2 = float.PositiveInfinity;
    public float lookAtTargetAngle = 120;

    public void Initialize(long entityId) => this.entityId = entityId;

    AnimatorController? _seenController;

    /// <summary>The controller whose look-at layer the head turns on; none clears it (and the layer).</summary>
    public void SetAnimator(Animator? anim)
    {
        this.anim = anim;
        ReadLayer();
    }

    /// <summary>The controller's "LookAtLayer" index; read again when the component gets another controller.</summary>
    void ReadLayer()
    {
        if (anim is null)
        {
            _seenController = null;
            lookAtLayer = -1;
            return;
        }
        _seenController = anim.runtimeAnimatorController;
        lookAtLayer = _seenController is null ? -1 : anim.GetLayerIndex(LOOKAT_LAYER);
    }

    public void SetEyeballs(GameObject? eyes)
    {
        ResetEyeballLookAt();
        if (eyes is null)
        {
            eyeballs = null;
            return;
        }
        var list = new List<Transform>();
        foreach (var r in eyes.GetComponentsInChildren<MeshRenderer>(false))
            if (r.transform.parent is { } p) list.Add(p);
        eyeballs = list.ToArray();
        defaultEyeballsAngles = eyeballs.Select(e => e.localEulerAngles).ToArray();
    }

    public void ResetEyeballLookAt()
    {
        if (eyeballs is null || defaultEyeballsAngles is null) return;
        for (int i = 0; i < eyeballs.Length && i < defaultEyeballsAngles.Length; i++)
            if (eyeballs[i].IsAlive()) eyeballs[i].localEulerAngles = defaultEyeballsAngles[i];
    }

    public void SetLookAtCamera(Camera? camera, float angle, float range)
    {
        targetCamera = camera;
        lookAtCameraAngle = angle;
    }

    public void SetLookAtTarget(Transform? target, float angle, float range)
    {
        targetSelected = target;
        lookAtTargetRange2 = range * range;
        lookAtTargetAngle = angle;
    }

    public void OnDestroyView() => ResetEyeballLookAt();

    protected override void OnLateUpdate() => Step(Time.deltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (anim.IsAlive() && anim!.runtimeAnimatorController != _seenController) ReadLayer();
        if (!anim.IsAlive() || lookAtLayer == -1 || !lookFrom.IsAlive()) return;
        lookTo = null;
        if (targetCamera.IsAlive() && inCameraCloseShot)
        {
            lookTo = targetCamera!.transform;
            angleThreshold = lookAtCameraAngle;
        }
        else if (targetSelected.IsAlive() && Vector3.DistanceSquared(targetSelected!.position, lookFrom!.position) < lookAtTargetRange2)
        {
            lookTo = targetSelected;
            angleThreshold = lookAtTargetAngle;
        }

        float smooth = lookAtSmoothTime;
        if (lookTo is not null)
        {
            var dir = transform.InverseTransformDirection(lookTo.position - lookFrom!.position);
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            if (!inCameraCloseShot) dir.Y = 0;
            lookDirTarget = dir;
        }
        if (lookTo is null || Rotations.Angle(lookDirTarget, Vector3.UnitZ) >= angleThreshold)
        {
            lookDirTarget = Vector3.UnitZ;
            smooth = resetSmoothTime;
        }
        lookDirCurrent = SmoothDamp(lookDirCurrent, lookDirTarget, ref lookDirVelocity, smooth, dt);

        anim!.SetFloat(lookAt_weight, Rotations.Angle(lookDirCurrent, Vector3.UnitZ));
        var projected = new Vector3(lookDirCurrent.X, lookDirCurrent.Y, 0);
        float a = Rotations.Angle(projected, -Vector3.UnitY);
        anim.SetFloat(lookAt_around, projected.Z < projected.X ? 360 - a : a);

        if (eyeballs is null) return;
        if (lookTo is null)
        {
            ResetEyeballLookAt();
            return;
        }
        foreach (var eye in eyeballs)
        {
            if (!eye.IsAlive()) continue;
            var to = lookTo.position - eye.position;
            to.Y += eyeballPitchOffset;
            if (to.LengthSquared() < 1e-12f) continue;
            eye.rotation = RotateTowards(eye.rotation, Rotations.LookRotation(to), eyeballRotateDelta * dt);
            eye.localEulerAngles = ClampEye(eye.localEulerAngles);
        }
    }

    static float Positive(float degrees) => ((degrees % 360) + 360) % 360;

    /// <summary>x within -1 .. yaw (or 360 - yaw .. 361 above 180), y within 180 ± pitch, z kept.</summary>
    public Vector3 ClampEye(Vector3 euler)
    {
        float x = Positive(euler.X), y = Positive(euler.Y);
        x = x < 180 ? Math.Clamp(x, -1, eyeballYaw) : Math.Clamp(x, 360 - eyeballYaw, 361);
        y = Math.Clamp(y, 180 - eyeballPitch, 180 + eyeballPitch);
        return new Vector3(x, y, euler.Z);
    }

    static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Rotations.Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Critically damped smoothing of a vector towards a target over about <paramref name="smoothTime"/> seconds.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // No overshoot past the target.
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = (result - target) / MathF.Max(dt, 1e-6f);
        }
        return result;
    }
}
