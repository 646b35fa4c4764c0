using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TQ;
using TQ.Core;
using PanelTween = TQ.Panel.BaseTween;

namespace Brevant.Panel;

/// <summary>
/// An invisible input surface: pointer events on its rectangle become the scripts' callbacks: press and release of the
/// first pointer, taps that were not drags, enter and exit, drags times a sensitivity, and zoom from a two-finger pinch
/// or the mouse wheel. Two pointers down make a pinch, which suppresses drags; the count of pointers stops at 2 and
/// does not fall while more than two touches are on the screen. With a scroll view set, drags scroll it unless
/// <see cref="isDragItem"/>. The tweens under it play while it is pressed.
/// </summary>
public class TouchPan : UIPage, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 lastFrameTouchPos;
    PointerEventData? touch;
    int fingerCount;
    Camera? uiCam;
    public bool autoTween = true;
    public float gustureDragSensitivity = 1f;
    public float gustureZoomSensitivity = -1f;
    public float mouseDragSensitivity = 3f;
    public float mouseZoomSensitivity = -2f;
    public bool isInGestureZoom;
    public bool useGusturePixelSizeAdjustment = true;
    float pixelSizeAdjustment = 1f;
    public ScrollRect? scroll;
    public bool isDragItem;
    public Action<PointerEventData>? actionPress;
    public Action? actionRelease;
    public Action? actionClick;
    public Action? actionEnter;
    public Action? actionExit;
    public Action<Vector2>? actionDrag;
    public Action<Vector2>? actionDragBegin;
    public Action<Vector2>? actionDragEnd;
    public Action<float>? actionZoom;

    /// <summary>The held pointer's screen position, or the last one seen while none is held.</summary>
    public Vector2 pos => touch?.position ?? lastFrameTouchPos;

    /// <summary><see cref="pos"/> in the control rectangle's local coordinates.</summary>
    public Vector2 localPos => transform is RectTransform rect ? UIloalPos(rect, pos) : pos;

    /// <summary>The pointers counted down, at most 2.</summary>
    public int pointerCount => fingerCount;

    protected override void OnStart()
    {
        uiCam = AppFacade.uiManager?.uiCamera ?? GameObject.Find("UICanvas")?.transform.Find("Camera")?.gameObject.GetComponent<Camera>();
        UpdateAnchors();
    }

    internal void UpdateAnchors() => pixelSizeAdjustment = 1;

    internal Vector2 UIloalPos(RectTransform rect, Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, uiCam, out var local) ? local : Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData)
    {
        OnActionPress(eventData);
        if (autoTween) PlayTween();
    }

    internal void OnActionPress(PointerEventData eventData)
    {
        if (touch is null)
        {
            touch = eventData;
            lastFrameTouchPos = eventData.position;
            actionPress?.Invoke(eventData);
        }
        fingerCount = Math.Min(fingerCount + 1, 2);
        if (fingerCount > 1) isInGestureZoom = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        OnActionRelease(eventData);
        if (autoTween) PauseTween();
    }

    internal void OnActionRelease(PointerEventData eventData)
    {
        if (touch == eventData)
        {
            touch = null;
            actionRelease?.Invoke();
        }
        if (Input.touchCount > 2) return;
        fingerCount = Math.Max(fingerCount - 1, 0);
        if (fingerCount < 2) isInGestureZoom = false;
    }

    bool DragsToScroll => scroll is not null && !isDragItem;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isInGestureZoom) return;
        if (DragsToScroll) scroll!.OnBeginDrag(eventData);
        else actionDragBegin?.Invoke(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isInGestureZoom) return;
        if (DragsToScroll)
        {
            scroll!.OnDrag(eventData);
            return;
        }
        if (actionDrag is null) return;
        var v = eventData.delta * (Input.GetMouseButtonDown(0) ? mouseDragSensitivity : gustureDragSensitivity);
        if (useGusturePixelSizeAdjustment) v *= pixelSizeAdjustment;
        actionDrag(v);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isInGestureZoom) return;
        if (DragsToScroll) scroll!.OnEndDrag(eventData);
        else actionDragEnd?.Invoke(eventData.position);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.dragging) actionClick?.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => actionEnter?.Invoke();

    public void OnPointerExit(PointerEventData eventData) => actionExit?.Invoke();

    public void OnScroll(PointerEventData eventData) => actionZoom?.Invoke(mouseZoomSensitivity * eventData.scrollDelta.Y);

    /// <summary>Hands over a pointer that went down elsewhere: it becomes the held one, and a pinch ends.</summary>
    public void SetEventData(PointerEventData eventData)
    {
        touch = eventData;
        isInGestureZoom = false;
    }

    protected override void OnUpdate()
    {
        if (isInGestureZoom) Pinch();
        if (touch is not null) lastFrameTouchPos = touch.position;
    }

    void Pinch()
    {
        int count = Input.touchCount;
        if (count < 2)
        {
            isInGestureZoom = false;
            return;
        }
        var a = Input.GetTouch(count - 1);
        var b = Input.GetTouch(count - 2);
        if ((a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) || actionZoom is null) return;
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float now = Vector2.Distance(a.position, b.position);
        float zoom = (now - before) * gustureZoomSensitivity;
        if (useGusturePixelSizeAdjustment) zoom *= pixelSizeAdjustment;
        actionZoom(zoom);
    }

    internal void PlayTween()
    {
        foreach (var tween in gameObject.GetComponentsInChildren<PanelTween>(true))
            if (!tween.ignoreAutoTween) tween.Play();
    }

    public void PauseTween()
    {
        if (!autoTween) return;
        foreach (var tween in gameObject.GetComponentsInChildren<PanelTween>(true))
            if (!tween.ignoreAutoTween) tween.PauseTween();
    }

    protected override void OnDisable()
    {
        touch = null;
        fingerCount = 0;
        isInGestureZoom = false;
        PauseTween();
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        actionPress = null;
        actionRelease = actionClick = null;
        actionDrag = actionDragBegin = actionDragEnd = null;
        actionZoom = null;
        base.OnDestroyed();
    }
}
