using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// Bounds a scroll view's content by its own rules: the scroll view is switched to unrestricted movement, and the
/// content is kept inside the view by the bounds of its unit-scale children (zero-scaled ones are left out), aligned
/// to <see cref="startCorner"/> when it is shorter than the view, clamped hard or pulled back by a rubber band. It
/// sits after the scroll view on the object, so a drag event reaches the scroll view first and the restrictor then
/// corrects the position the scroll view set.
/// </summary>
public sealed class ScrollRestrictor : Script, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MoveMentType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    /// <summary>The restrictor's corners; the variable-size list numbers its own differently (see <see cref="GridAndLoopAdapt.StartCorner"/>).</summary>
    public enum StartCorner { Top = 0, Bottom = 1, Left = 2, Right = 3 }

    public MoveMentType movementType = MoveMentType.Clamped;
    public float ElasticDamp = 0.5f;
    public StartCorner startCorner = StartCorner.Top;
    [NonSerialized] public ScrollRect? mScroll;
    [NonSerialized] public RectTransform? content;
    [NonSerialized] public RectTransform? viewPort;
    [NonSerialized] public bool mDraing;
    [NonSerialized] public Vector2 mVelocity;
    public const float EPS = 0.001f;
    [ThreadStatic] static Vector3[]? worldcorners;

    protected override void OnWake()
    {
        mScroll = GetComponent<ScrollRect>();
        if (mScroll is null) return;
        content = mScroll.content;
        viewPort = mScroll.viewport ?? transform as RectTransform;
        mScroll.movementType = ScrollRect.MovementType.Unrestricted;
    }

    /// <summary>A rectangle's bottom-left and top-right corners in another transform's space (world space without one).</summary>
    public static void GetLocalRectMinMax(out Vector2 min, out Vector2 max, RectTransform target, Transform? relative)
    {
        var corners = worldcorners ??= new Vector3[4];
        target.GetWorldCorners(corners);
        if (relative is not null)
            for (int i = 0; i < 4; i++) corners[i] = relative.InverseTransformPoint(corners[i]);
        var a = new Vector2(corners[0].X, corners[0].Y);
        var b = new Vector2(corners[2].X, corners[2].Y);
        var centre = (a + b) * 0.5f;
        var half = Vector2.Abs(b - a) * 0.5f;
        min = centre - half;
        max = centre + half;
    }

    /// <summary>The box round the content's children of unit scale, in the content's space; zero when none counts.</summary>
    public (Vector2 min, Vector2 max) GetContentMinMaxWithInActiveChildren()
    {
        if (content is null) return (Vector2.Zero, Vector2.Zero);
        var min = new Vector2(int.MaxValue, int.MaxValue);
        var max = new Vector2(int.MinValue, int.MinValue);
        bool any = false;
        for (int i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is not RectTransform child || child.localScale != Vector3.One) continue;
            GetLocalRectMinMax(out var cMin, out var cMax, child, content);
            min = Vector2.Min(min, cMin);
            max = Vector2.Max(max, cMax);
            any = true;
        }
        return any ? (min, max) : (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The translation that brings the content into place.</summary>
    public Vector3 CalContentBoundOffset()
    {
        if (content is null || viewPort is null || mScroll is null) return Vector3.Zero;
        var (cMin, cMax) = GetContentMinMaxWithInActiveChildren();
        if (cMin == Vector2.Zero && cMax == Vector2.Zero)
        {
            var r = content.rect;
            cMin = r.position;
            cMax = r.position + r.size;
        }
        GetLocalRectMinMax(out var vMin, out var vMax, viewPort, content);
        bool larger = mScroll.horizontal ? cMax.X - cMin.X > vMax.X - vMin.X : cMax.Y - cMin.Y > vMax.Y - vMin.Y;
        float x = 0, y = 0;
        if (mScroll.horizontal)
        {
            if (startCorner == StartCorner.Left)
                x = larger ? (cMin.X > vMin.X ? vMin.X - cMin.X : cMax.X < vMax.X ? vMax.X - cMax.X : 0) : vMin.X - cMin.X;
            else
                x = larger ? (cMax.X < vMax.X ? vMax.X - cMax.X : cMin.X > vMin.X ? vMin.X - cMin.X : 0) : vMax.X - cMax.X;
        }
        if (mScroll.vertical)
        {
            if (startCorner == StartCorner.Top)
                y = larger ? (cMax.Y < vMax.Y ? vMax.Y - cMax.Y : cMin.Y > vMin.Y ? vMin.Y - cMin.Y : 0) : vMax.Y - cMax.Y;
            else
                y = larger ? (cMin.Y > vMin.Y ? vMin.Y - cMin.Y : cMax.Y < vMax.Y ? vMax.Y - cMax.Y : 0) : vMin.Y - cMin.Y;
        }
        return new Vector3(x, y, 0);
    }

    public float RubberDelta(float overStretching, float viewSize) =>
        MathF.Sign(overStretching) * (1 - 1 / (MathF.Abs(overStretching) * ElasticDamp / viewSize + 1)) * viewSize;

    public void OnBeginDrag(PointerEventData eventData) => mDraing = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (movementType == MoveMentType.Unrestricted || content is null || viewPort is null) return;
        var offset = CalContentBoundOffset();
        if (offset.LengthSquared() <= EPS) return;
        var position = content.localPosition + offset;
        if (movementType == MoveMentType.Elastic)
        {
            // The viewport's size carried into the content's space through world space.
            GetLocalRectMinMax(out var vMin, out var vMax, viewPort, content);
            var size = vMax - vMin;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        content.localPosition = position;
    }

    public void OnEndDrag(PointerEventData eventData) => mDraing = false;

    protected override void OnLateUpdate()
    {
        if (mDraing || movementType == MoveMentType.Unrestricted || content is null || mScroll is null) return;
        var offset = CalContentBoundOffset();
        if (offset.LengthSquared() <= EPS) return;
        if (movementType == MoveMentType.Clamped)
        {
            mScroll.StopMovement();
            content.localPosition += offset;
            return;
        }
        if (mScroll.velocity != Vector2.Zero)
        {
            mVelocity = mScroll.velocity;
            mScroll.StopMovement();
        }
        float dt = Time.unscaledDeltaTime;
        var position = content.localPosition;
        position.X = Step(position.X, offset.X, ref mVelocity.X, dt);
        position.Y = Step(position.Y, offset.Y, ref mVelocity.Y, dt);
        content.localPosition = position;
    }

    float Step(float position, float offset, ref float velocity, float dt)
    {
        if (offset != 0) return Smoothing.SmoothDamp(position, position + offset, ref velocity, mScroll!.elasticity, float.PositiveInfinity, dt);
        if (mScroll!.inertia)
        {
            velocity *= MathF.Pow(mScroll.decelerationRate, dt);
            if (MathF.Abs(velocity) < 1) velocity = 0;
            return position + dt * velocity;
        }
        velocity = 0;
        return position;
    }

    public void RestrictScrollQuickly()
    {
        if (movementType != MoveMentType.Unrestricted) SetContentPosCoverOffset(CalContentBoundOffset());
    }

    public void SetTop() => SetAlignmentWithDirect(StartCorner.Top);
    public void SetBottom() => SetAlignmentWithDirect(StartCorner.Bottom);
    public void SetLeft() => SetAlignmentWithDirect(StartCorner.Left);
    public void SetRight() => SetAlignmentWithDirect(StartCorner.Right);

    void SetAlignmentWithDirect(StartCorner corner)
    {
        if (content is null || viewPort is null) return;
        mScroll?.StopMovement();
        var (cMin, cMax) = GetContentMinMaxWithInActiveChildren();
        if (cMin == Vector2.Zero && cMax == Vector2.Zero) return;
        GetLocalRectMinMax(out var vMin, out var vMax, viewPort, content);
        var offset = Vector3.Zero;
        switch (corner)
        {
            case StartCorner.Bottom when cMin.Y < vMin.Y: offset.Y = vMin.Y - cMin.Y; break;
            case StartCorner.Left when cMin.X < vMin.X: offset.X = vMin.X - cMin.X; break;
            case StartCorner.Right when cMax.X > vMax.X: offset.X = vMax.X - cMax.X; break;
            case StartCorner.Top when cMax.Y > vMax.Y: offset.Y = vMax.Y - cMax.Y; break;
        }
        SetContentPosCoverOffset(offset);
    }

    void SetContentPosCoverOffset(Vector3 offset)
    {
        if (content is null || mScroll is null) return;
        if (!mScroll.horizontal) offset.X = 0;
        if (!mScroll.vertical) offset.Y = 0;
        if (offset.LengthSquared() <= EPS) return;
        mScroll.StopMovement();
        content.localPosition += offset;
    }
}
