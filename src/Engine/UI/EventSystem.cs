using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the mouse and the touches of each frame into UI events: it ray casts the canvases at every pointer, tracks
/// presses, drags, hovering, clicks and the selected object, and delivers each event to the nearest handler on the hit
/// object or its parents. A click arrives on release over the pressed object even after a drag, with dragging set.
/// </summary>
public sealed class EventSystem : Script
{
    const int MousePointerId = -1;
    const float MultiClickSeconds = 0.3f;
    readonly Dictionary<int, PointerEventData> _pointers = new();
    // What each pointer's last ray cast hit, and under which hit epoch of the UI: a pointer that stays put over a UI
    // that did not change is not cast again.
    readonly Dictionary<int, (int epoch, RaycastResult hit)> _lastCasts = new();
    readonly List<RaycastResult> _hits = new();
    readonly List<int> _staleTouches = new();
    readonly List<int> _seenTouches = new();
    GameObject? _selected;
    AxisEventData? _axisData;
    BaseEventData? _baseData;

    /// <summary>The event system that reads input: the one enabled last.</summary>
    public static EventSystem? current
    {
        get
        {
            if (!World.HasCurrent) return null;
            var systems = UiSystem.Current.EventSystems;
            for (int i = systems.Count - 1; i >= 0; i--)
                if (systems[i].IsAlive() && systems[i].isActiveAndEnabled) return systems[i];
            return null;
        }
    }

    /// <summary>How far in pixels a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    /// <summary>Whether a pointer (by id; the mouse is -1) is over a hit-testable graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerEnter.IsAlive();

    protected internal override void OnEnable()
    {
        var systems = UiSystem.Current.EventSystems;
        systems.Remove(this);
        systems.Add(this);
    }

    protected internal override void OnDisable() => UiSystem.Current.EventSystems.Remove(this);

    /// <summary>Every hit-testable graphic under the pointer's position, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => UiSystem.Current.RaycastAll(eventData.position, results);

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selected == _selected) return;
        var data = _baseData ??= new BaseEventData(this);
        data.Reset();
        var old = _selected;
        _selected = selected;
        if (old.IsAlive()) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
        if (selected.IsAlive()) ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
    }

    protected internal override void OnUpdate()
    {
        if (current != this) return;
        if (!Input.touchesFromMouse && (Input.touchCount > 0 || _seenTouches.Count > 0)) ProcessTouches();
        else ProcessMouse();
        ProcessMove();
    }

    void ProcessMouse()
    {
        var p = Pointer(MousePointerId, Input.mousePosition, out _);
        bool overGui = OverDevGui(Input.mousePosition);
        bool pressed = !overGui && Input.GetMouseButtonDown(0), released = Input.GetMouseButtonUp(0);
        p.scrollDelta = overGui ? System.Numerics.Vector2.Zero : Input.scrollDelta;
        Process(p, pressed, released, Input.GetMouseButton(0));
        if (p.scrollDelta != Vector2.Zero)
            ExecuteEvents.ExecuteHierarchy(p.pointerCurrentRaycast.gameObject, p, ExecuteEvents.scrollHandler);
    }

    void ProcessTouches()
    {
        _staleTouches.Clear();
        _staleTouches.AddRange(_seenTouches);
        _seenTouches.Clear();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var p = Pointer(touch.fingerId, touch.position, out bool fresh);
            _staleTouches.Remove(touch.fingerId);
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            bool pressed = (touch.phase == TouchPhase.Began || (fresh && !released)) && !OverDevGui(touch.position);
            Process(p, pressed, released, !released);
            if (released) LeaveAll(p);
            else _seenTouches.Add(touch.fingerId);
        }
        // A finger that vanished without an end phase still lifts.
        foreach (var id in _staleTouches)
        {
            var p = _pointers[id];
            Process(p, false, true, false);
            LeaveAll(p);
        }
    }

    // A press or the wheel over a window of the developers' GUI is the window's, not the UI's below it.
    static bool OverDevGui(Vector2 screenPoint) => World.Current.FindSystem<DevGui.GuiSystem>()?.IsPointerOverWindow(screenPoint) == true;

    PointerEventData Pointer(int id, Vector2 position, out bool fresh)
    {
        fresh = !_pointers.TryGetValue(id, out var p);
        if (fresh)
        {
            p = new PointerEventData(this) { pointerId = id, position = position };
            _pointers[id] = p;
        }
        p!.Reset();
        bool moved = fresh || position != p.position;
        p.delta = position - p.position;
        p.position = position;
        p.scrollDelta = Vector2.Zero;
        var ui = UiSystem.Current;
        int epoch = ui.HitEpoch();
        if (!moved && _lastCasts.TryGetValue(id, out var last) && last.epoch == epoch)
        {
            p.pointerCurrentRaycast = last.hit;
            return p;
        }
        RaycastAll(p, _hits);
        p.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        // The cast itself places roots and orders batches, which the epoch was taken after, so it still holds.
        _lastCasts[id] = (epoch, p.pointerCurrentRaycast);
        return p;
    }

    void Process(PointerEventData p, bool pressed, bool released, bool held)
    {
        var hit = p.pointerCurrentRaycast.gameObject;
        HandleHover(p, hit);
        if (pressed) Press(p, hit);
        if (released) Release(p, hit);
        if (held && !released) HandleDrag(p);
    }

    void Press(PointerEventData p, GameObject? hit)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = World.Current.Time.unscaledTime;
        if (pressed is not null && pressed == p.lastPress && now - p.clickTime < MultiClickSeconds) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = hit;

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);

        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));
    }

    void Release(PointerEventData p, GameObject? hit)
    {
        if (p.pointerPress is { } press) ExecuteEvents.Execute(press, p, ExecuteEvents.pointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (p.pointerPress is not null && p.pointerPress == clickTarget && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag is { } drag && p.dragging) ExecuteEvents.Execute(drag, p, ExecuteEvents.endDragHandler);
        p.lastPress = p.pointerPress ?? p.lastPress;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
    }

    void HandleDrag(PointerEventData p)
    {
        if (p.pointerDrag is not { } drag || !drag.IsAlive()) return;
        if (!p.dragging)
        {
            bool far = !p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
            if (!far) return;
            ExecuteEvents.Execute(drag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
            if (p.pointerPress is { } press && press != drag)
            {
                ExecuteEvents.Execute(press, p, ExecuteEvents.pointerUpHandler);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag is { } d) ExecuteEvents.Execute(d, p, ExecuteEvents.dragHandler);
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came over, up to their common parent.</summary>
    void HandleHover(PointerEventData p, GameObject? hit)
    {
        var old = p.pointerEnter.IsAlive() ? p.pointerEnter : null;
        if (old == hit) return;
        var common = CommonRoot(old, hit);
        for (var t = old?.transform; t is not null && t.gameObject != common; t = t.parent)
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
        p.pointerEnter = hit;
        for (var t = hit?.transform; t is not null && t.gameObject != common; t = t.parent)
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
    }

    // The pointer's data stays so a quick second tap of the same finger counts as a double click.
    void LeaveAll(PointerEventData p) => HandleHover(p, null);

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    void ProcessMove()
    {
        if (!_selected.IsAlive()) return;
        var dir = Input.GetKeyDown(Key.Left) ? MoveDirection.Left
            : Input.GetKeyDown(Key.Right) ? MoveDirection.Right
            : Input.GetKeyDown(Key.Up) ? MoveDirection.Up
            : Input.GetKeyDown(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir == MoveDirection.None) return;
        var data = _axisData ??= new AxisEventData(this);
        data.Reset();
        data.moveDir = dir;
        data.moveVector = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        ExecuteEvents.Execute(_selected, data, ExecuteEvents.moveHandler);
    }
}
