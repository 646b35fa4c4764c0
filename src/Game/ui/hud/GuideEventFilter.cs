using Engine;
using Engine.UI;
using TQ;
using TQ.Panel;

namespace Quillon.Panel;

/// <summary>
/// The component on a tutorial's guide mask: every UI event the mask receives is executed on the guide target first
/// (as if the target had been touched) and then reported through the callback of its kind. The scripts can press,
/// release and click the target themselves, tap a control directly, and ask which page lies under the mask.
/// Moving to another target lifts the pointer on the previous one first, so no control stays pressed.
/// </summary>
public class GuideEventFilter : Script, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public Action? actionClick;
    public Action? actionPointDown;
    public Action? actionPointUp;
    public Action? actionDrag;
    public Action? actionBeginDrag;
    public Action? actionEndDrag;
    public Action? actionPointEnter;
    public Action? actionPointExit;
    public Action? actionSelect;
    public Action? actionDeselect;
    public Action? actionMove;
    public GameObject? go;
    Transform? _guideRoot;
    Canvas? rootCanvas;
    UIButton? uIButton;
    UITab? uITab;
    readonly List<RaycastResult> _hits = new();

    /// <summary>The root canvas, looked up once.</summary>
    public Canvas? uiRootCanvas
    {
        get
        {
            if (!rootCanvas.IsAlive())
                rootCanvas = AppFacade.uiManager?.uiRootCanvas ?? GameObject.Find("UICanvas")?.GetComponent<Canvas>();
            return rootCanvas;
        }
    }

    /// <summary>The page that holds the filter.</summary>
    public Transform? guideRoot => _guideRoot.IsAlive() ? _guideRoot : _guideRoot = GetUIRoot(transform);

    public void OnPointerClick(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.pointerClickHandler);
        if (!eventData.dragging) actionClick?.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.pointerDownHandler);
        actionPointDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.pointerUpHandler);
        actionPointUp?.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.beginDragHandler);
        actionBeginDrag?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.dragHandler);
        actionDrag?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.endDragHandler);
        actionEndDrag?.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.pointerEnterHandler);
        actionPointEnter?.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.pointerExitHandler);
        actionPointExit?.Invoke();
    }

    public void OnSelect(BaseEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.selectHandler);
        actionSelect?.Invoke();
    }

    public void OnDeselect(BaseEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.deselectHandler);
        actionDeselect?.Invoke();
    }

    public void OnMove(AxisEventData eventData)
    {
        ExecuteEvents.Execute(go, eventData, ExecuteEvents.moveHandler);
        actionMove?.Invoke();
    }

    static PointerEventData NewPointer() => new(EventSystem.current);

    public void InvokePointDown() => OnPointerDown(NewPointer());

    public void InvokePointUp() => OnPointerUp(NewPointer());

    public void InvokePointClick() => OnPointerClick(NewPointer());

    public void SetGuideTarget(GameObject? target)
    {
        if (go is not null) ReleaseGuideTarget();
        go = target;
    }

    public void ReleaseGuideTarget()
    {
        if (go is null) return;
        InvokePointUp();
        go = null;
    }

    /// <summary>Taps a control directly: its button, else its tab, else a pointer up on it; the filter's callbacks stay silent.</summary>
    public void TriggerBtnEvent(GameObject? target)
    {
        if (!target.IsAlive()) return;
        var eventData = NewPointer();
        uIButton = target!.GetComponent<UIButton>();
        if (uIButton is not null) uIButton.OnPointerClick(eventData);
        else if ((uITab = target.GetComponent<UITab>()) is not null) uITab.OnPointerClick(eventData);
        else ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerUpHandler);
        uIButton = null;
        uITab = null;
    }

    /// <summary>The page object above <paramref name="trans"/>: the ancestor whose grandparent is the root canvas; none when the chain ends first.</summary>
    public Transform? GetUIRoot(Transform? trans)
    {
        var root = uiRootCanvas?.transform;
        if (root is null) return null;
        for (var t = trans; t is not null; t = t.parent)
        {
            var grandparent = t.parent?.parent;
            if (grandparent is null) return null;
            if (grandparent == root) return t;
        }
        return null;
    }

    /// <summary>The first page under the filter's own position that is not the guide page; none when only the guide page is hit.</summary>
    public Transform? GetCastUIRoot()
    {
        var system = EventSystem.current;
        if (system is null) return null;
        var screen = CameraProjection.WorldToScreen(uiRootCanvas?.worldCamera, transform.position);
        var eventData = new PointerEventData(system) { position = new System.Numerics.Vector2(screen.X, screen.Y) };
        system.RaycastAll(eventData, _hits);
        try
        {
            var guide = guideRoot;
            foreach (var hit in _hits)
            {
                var page = GetUIRoot(hit.gameObject.transform);
                if (page is not null && page != guide) return page;
            }
            return null;
        }
        finally { _hits.Clear(); }
    }

    protected override void OnDestroyed()
    {
        actionClick = actionPointDown = actionPointUp = actionDrag = actionBeginDrag = actionEndDrag = null;
        actionPointEnter = actionPointExit = actionSelect = actionDeselect = actionMove = null;
        base.OnDestroyed();
    }
}
