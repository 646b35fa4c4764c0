using System.Numerics;
using Engine;
using Platform.Tweens;
using TQ.Panel;
using RotationTween = TQ.Panel.RotationTween;

namespace Framework;

/// <summary>A test component: spins its object for ever, once every 5 s of physics time, about its own up axis (its forward axis when <see cref="isEquip"/>).</summary>
public class RotationTest : Script
{
    public bool isEquip;
    RotationTween? rt;

    protected override void OnWake()
    {
        rt = GetComponent<RotationTween>() ?? gameObject.AddComponent<RotationTween>();
        rt._curve = Ease.Linear;
        rt._loop = true;
        rt._style = TweenPlayType.Normal;
        rt._duration = 5;
        rt.ignoreAutoTween = true;
        rt._updateType = 2;
        rt.from = transform.localEulerAngles;
        rt.to = isEquip ? new Vector3(0, 0, 360) : new Vector3(0, 360, 0);
        rt.rotateMode = RotateMode.LocalAxisAdd;
    }

    protected override void OnStart() => rt?.Play();
}
