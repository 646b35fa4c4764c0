using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and scrolling, with elastic or clamped edges, inertia that
/// decelerates after release, and a value-changed event. The drag handlers and the late step can be overridden.
/// </summary>
public class ScrollRect : Script, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    Vector2 _pointerStart, _contentStart, _prevPosition, _velocity;
    Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    bool _dragging;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside the viewport.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the velocity left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>
    /// Canvas units one wheel notch moves the content. The default is a desktop line: about 30 pixels of the canvas's
    /// reference resolution, so about one row of a text list on any window size; a template with taller rows sets its own.
    /// </summary>
    public float scrollSensitivity { get; set; } = DesktopLine;

    /// <summary>The canvas units of one desktop scroll line, the default wheel step.</summary>
    public const float DesktopLine = 30f;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    RectTransform viewRect => viewport ?? (RectTransform)transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0..1 per axis: 0 shows the content's left or bottom edge, 1 its right or top edge.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            UpdateBounds();
            var hidden = (_contentMax - _contentMin) - (_viewMax - _viewMin);
            float x = hidden.X <= 0 ? 0 : (_viewMin.X - _contentMin.X) / hidden.X;
            float y = hidden.Y <= 0 ? 0 : (_viewMin.Y - _contentMin.Y) / hidden.Y;
            return new Vector2(x, y);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var cursor)) return;
        UpdateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = _viewMax - _viewMin;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var delta = eventData.scrollDelta;
        delta.Y *= -1;
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        UpdateBounds();
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Springs back, carries on with inertia, tracks the drag velocity and reports movement, once per frame.</summary>
    protected internal override void OnLateUpdate()
    {
        if (content is null) return;
        float dt = World.Current.Time.unscaledDeltaTime;
        if (dt <= 0) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = RectTransform.Get(_velocity, axis), p = RectTransform.Get(position, axis), o = RectTransform.Get(offset, axis);
                if (movementType == MovementType.Elastic && o != 0)
                    p = Smoothing.SmoothDamp(p, p + o, ref v, elasticity, float.PositiveInfinity, dt);
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                _velocity = RectTransform.With(_velocity, axis, v);
                position = RectTransform.With(position, axis, p);
            }
            if (movementType == MovementType.Clamped)
            {
                var clampOffset = CalculateOffset(position - content.anchoredPosition);
                position += clampOffset;
                if (clampOffset.X != 0) _velocity.X = 0;
                if (clampOffset.Y != 0) _velocity.Y = 0;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia)
        {
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
        }
        if (content.anchoredPosition != _prevPosition)
        {
            _prevPosition = content.anchoredPosition;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position != content.anchoredPosition) content.anchoredPosition = position;
    }

    /// <summary>Viewport and content bounds in the viewport's space; content smaller than the view counts as filling it from its pivot.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewMin = view.position; _viewMax = view.position + view.size;
        if (content is null) { _contentMin = _viewMin; _contentMax = _viewMax; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y)); max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var excess = (_viewMax - _viewMin) - (max - min);
        var pivot = content.pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        _contentMin = min; _contentMax = max;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the viewport.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = _contentMin + delta; var max = _contentMax + delta;
        if (horizontal)
        {
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
}
