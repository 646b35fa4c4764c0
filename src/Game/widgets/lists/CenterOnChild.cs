using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// Snaps a scroll view so that one child of its content sits on a picking point (the view's centre, or the first
/// cell's place at the top-left corner): after a drag it picks the nearest active child and glides there or jumps,
/// telling Lua the chosen object when the move starts and when it ends. The delayed mode first lets the scroll
/// view's inertia run down to <see cref="stopSpeed"/>.
/// </summary>
public class CenterOnChild : Script, IBeginDragHandler, IEndDragHandler
{
    public enum CenterMode { centerOnChild = 0, centerOnItem = 1, centerOnChildDelay = 2 }

    public Action<GameObject>? onCenterCallBack;
    public Action<GameObject>? onCenterFinshed;
    public CenterMode centerMode = CenterMode.centerOnChild;
    public float speed = 10;
    public ScrollRect? scroll;
    public Transform? content;
    public float stopSpeed = 150;
    public bool delayCentering;
    public Vector2? lastFramePos;
    public Vector3 targetPos;
    public bool centering;

    GameObject? _centered;

    public GameObject? centeredObject => _centered;

    protected override void OnStart()
    {
        scroll ??= gameObject.GetComponentInParent<ScrollRect>();
        content ??= scroll?.content;
    }

    /// <summary>The point a chosen child is brought to, in world space (z 0).</summary>
    public Vector3 CalPickingPoint()
    {
        if (scroll is null) return Vector3.Zero;
        var view = (RectTransform)scroll.transform;
        var half = view.rectSize / 2;
        Vector3 local;
        if (centerMode == CenterMode.centerOnItem)
        {
            var cell = content is { childCount: > 0 } && content.GetChild(0) is RectTransform first ? first.rectSize / 2 : Vector2.Zero;
            local = new Vector3(-half.X + cell.X, half.Y - cell.Y, 0);
        }
        else
        {
            // The mean of the first and third corners, (−a, b) and (a, −b): the centre of the rectangle around the origin.
            var a = view.TransformPoint(new Vector3(-half.X, half.Y, 0));
            var c = view.TransformPoint(new Vector3(half.X, -half.Y, 0));
            var mid = (a + c) / 2;
            return mid with { Z = 0 };
        }
        var p = view.TransformPoint(local);
        return p;
    }

    /// <summary>Centres on the active child nearest the picking point; nothing without one.</summary>
    public void reCenter(bool quickCenter)
    {
        if (content is null) return;
        var p = CalPickingPoint();
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var w = child.position;
            float dx = w.X - p.X, dy = w.Y - p.Y, d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = child; }
        }
        if (best is not null) CenterOn(best, p, quickCenter);
    }

    public void CenterOn(Transform target, bool quickCenter) => CenterOn(target, CalPickingPoint(), quickCenter);

    public void CenterOn(Transform? target, Vector3 centerPos, bool quickCenter)
    {
        if (target is null || scroll is null || content is null) return;
        _centered = target.gameObject;
        var space = content.parent;
        var here = space is null ? centerPos : space.InverseTransformPoint(centerPos);
        var there = space is null ? target.position : space.InverseTransformPoint(target.position);
        var d = here - there;
        if (!scroll.horizontal) d.X = 0;
        if (!scroll.vertical) d.Y = 0;
        d.Z = 0;
        targetPos = content.localPosition + d;
        if (quickCenter)
        {
            scroll.StopMovement();
            onCenterCallBack?.Invoke(target.gameObject);
            content.localPosition = targetPos;
            var anchored = content is RectTransform rt ? rt.anchoredPosition : new Vector2(targetPos.X, targetPos.Y);
            scroll.onValueChanged.Invoke(anchored);
            centering = false;
            onCenterFinshed?.Invoke(target.gameObject);
            return;
        }
        centering = true;
        onCenterCallBack?.Invoke(target.gameObject);
    }

    protected override void OnUpdate()
    {
        if (content is null) return;
        float dt = Time.deltaTime;
        if (centering)
        {
            var here = content.localPosition;
            var from = new Vector2(here.X, here.Y);
            var to = new Vector2(targetPos.X, targetPos.Y);
            var next = Vector2.Lerp(from, to, Math.Clamp(speed * dt, 0, 1));
            content.localPosition = new Vector3(next, 0);
            if (Vector2.Distance(next, to) < 0.01f)
            {
                content.localPosition = targetPos;
                centering = false;
                if (_centered is { } done) onCenterFinshed?.Invoke(done);
            }
            return;
        }
        if (!delayCentering) return;
        var q = new Vector2(content.localPosition.X, content.localPosition.Y);
        if (lastFramePos is { } last && dt > 0 && Vector2.Distance(q, last) / dt <= stopSpeed)
        {
            scroll?.StopMovement();
            reCenter(false);
            delayCentering = false;
        }
        lastFramePos = q;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        delayCentering = false;
        centering = false;
        targetPos = Vector3.Zero;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (centerMode == CenterMode.centerOnChildDelay)
        {
            delayCentering = true;
            lastFramePos = null;
            return;
        }
        scroll?.StopMovement();
        reCenter(false);
    }

    protected override void OnDestroyed()
    {
        onCenterCallBack = null;
        onCenterFinshed = null;
    }
}
