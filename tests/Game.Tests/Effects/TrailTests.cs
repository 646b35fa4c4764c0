using System.Numerics;
using Engine;
using Engine.Effects;
using TQ;

namespace Game.Tests.Effects;

public sealed class TrailTests : SkillEffectFixture
{
    (ResetTrailRendererPos reset, TrailRenderer trail, Transform mover) Trailed(float delay)
    {
        var root = new GameObject("fx");
        root.SetActive(false);
        var mover = new GameObject("mover").transform;
        mover.SetParent(root.transform, false);
        var trail = mover.gameObject.AddComponent<TrailRenderer>();
        trail.time = 10;
        trail.minVertexDistance = 0.01f;
        var reset = root.AddComponent<ResetTrailRendererPos>();
        reset.delay = delay;
        root.SetActive(true);
        return (reset, trail, mover);
    }

    [Fact]
    public void WithDelay_TrailsStayOffForTheDelay_ThenStartEmptyWhereTheEffectIs()
    {
        var (_, trail, mover) = Trailed(0.5f);
        Assert.Single(trail.gameObject.GetComponents<TrailRenderer>());
        for (int i = 0; i < 4; i++)
        {
            mover.position += new Vector3(1, 0, 0);
            Frames();
            Assert.False(trail.enabled);
        }
        mover.position = new Vector3(50, 0, 0);
        Frames(2);
        Assert.True(trail.enabled);
        Frames();
        Assert.InRange(trail.positionCount, 1, 2);
        for (int i = 0; i < trail.positionCount; i++) AssertNear(new Vector3(50, 0, 0), trail.GetPosition(i));
    }

    [Fact]
    public void WithoutDelay_TrailsAreClearedAndOnFromTheFirstFrame_AndClearedAgainOnDisabling()
    {
        var (reset, trail, mover) = Trailed(0);
        Assert.True(trail.enabled);
        for (int i = 0; i < 3; i++)
        {
            mover.position += new Vector3(1, 0, 0);
            Frames();
        }
        Assert.True(trail.positionCount >= 2);
        reset.gameObject.SetActive(false);
        Assert.Equal(0, trail.positionCount);
        mover.position = new Vector3(-20, 0, 0);
        reset.gameObject.SetActive(true);
        Frames();
        for (int i = 0; i < trail.positionCount; i++) AssertNear(new Vector3(-20, 0, 0), trail.GetPosition(i));
    }

    static WeaponTrail Blade(Transform parent, string name, bool active = true)
    {
        var weapon = new GameObject(name);
        weapon.transform.SetParent(parent, false);
        var a = new GameObject("PointStart").transform;
        a.SetParent(weapon.transform, false);
        var b = new GameObject("PointEnd").transform;
        b.SetParent(weapon.transform, false);
        b.localPosition = new Vector3(0, 1.2f, 0);
        var trail = weapon.AddComponent<WeaponTrail>();
        trail.pointStart = a;
        trail.pointEnd = b;
        weapon.SetActive(active);
        return trail;
    }

    [Fact]
    public void SkillCtrl_StartsStopsAndResetsTheWeaponTrailsActiveAtWaking()
    {
        var root = new GameObject("fx");
        root.SetActive(false);
        var on = Blade(root.transform, "on");
        var off = Blade(root.transform, "off", active: false);
        var ctrl = root.AddComponent<DiliezhanSkillCtrl>();
        root.SetActive(true);
        Assert.Equal([on], ctrl.xWeaponTrails);
        Assert.True(on.isActive);

        for (int i = 0; i < 3; i++)
        {
            on.transform.position += new Vector3(0.5f, 0, 0);
            Frames();
        }
        Assert.Equal(1.2f, on.ribbon!.widthMultiplier, 4);
        Assert.True(on.ribbon.positionCount >= 2);

        root.SetActive(false);
        Assert.False(on.isActive);
        Assert.Equal(0, on.ribbon.positionCount);
        off.gameObject.SetActive(true);
        Assert.False(off.isActive);
    }

    [Fact]
    public void WeaponTrail_MaterialCanBeReplaced()
    {
        var trail = Blade(new GameObject("fx").transform, "w");
        var material = new Engine.Assets.Material("Engine/Particle", "blade");
        trail.material = material;
        Assert.Same(material, trail.ribbon!.material);
    }
}
