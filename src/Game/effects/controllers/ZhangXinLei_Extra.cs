using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// Draws no line: keeps <see cref="startParticleObjs"/> on the start point and <see cref="targetParticlesObjs"/> on the
/// target point, and hides both lists (by scale 0, the objects stay active) while either anchor is missing.
/// </summary>
public class ZhangXinLei_Extra : ZhangXinLeiBase
{
    public List<Transform>? startParticleObjs = new();
    public List<Transform>? targetParticlesObjs = new();

    public override void OnSelfOnEnable()
    {
        base.OnSelfOnEnable();
        SetAllObjsShow(false);
    }

    public override void OnSelfUpdate()
    {
        if (!start.IsAlive() || !target.IsAlive())
        {
            SetAllObjsShow(false);
            return;
        }
        UpdateEnds();
        SetAllObjsShow(true);
    }

    public void SetAllObjsShow(bool isEnable)
    {
        Place(startParticleObjs, isEnable, start, startPos);
        Place(targetParticlesObjs, isEnable, target, targetPos);
    }

    static void Place(List<Transform>? objs, bool show, Transform? anchor, Vector3 at)
    {
        if (objs is null) return;
        foreach (var o in objs)
        {
            if (!o.IsAlive()) continue;
            o.localScale = show ? Vector3.One : Vector3.Zero;
            if (show && anchor.IsAlive()) o.position = at;
        }
    }
}
