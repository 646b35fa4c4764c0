using System.Collections;
using Engine;
using Engine.Assets;
using Engine.UI;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// The interface's button: press, release, click, long-press, double-click, multi-click and exit actions set by the
/// scripts, a click cool-down, a gray disabled look and the automatic playing of the <see cref="BaseTween"/>s under
/// it. A button with a double-click action waits <see cref="offsetTime"/> after a click for a second tap before it
/// runs <see cref="actionClick"/>; times are real time.
/// </summary>
public class UIButton : Selectable, IPointerClickHandler
{
    public static readonly Color DefaultGrayTextColor = new(0.7568f, 0.7568f, 0.7647f, 1f);

    public bool autoTween = true;
    public double longPressTime = 1.0;
    public double clickCd;
    public Text? btnText;
    public Color btnTextColor = Color.white;
    public Color btnGrayTextColor = DefaultGrayTextColor;

    public Action? actionPress;
    public Action? actionRelease;
    public Action? actionClick;
    public Action? actionLongPress;
    public Action? actionDoubleClick;
    public Action? actionExit;
    public Action<int>? actionMultiClick;

    public PointerEventData? eventData;
    public bool mCheckGrayComponentExist;
    public GameObjectGrayState? gameObjectGrayState;
    public bool isPress;
    public double prevClickTime;
    public double offsetTime = 0.3;
    public bool isSingleClick;
    public bool isLongPress;

    /// <summary>The pressed sprite of the control's sprite states.</summary>
    public Sprite? uiBtnPressSprite
    {
        get => pressedSprite;
        set => pressedSprite = value;
    }

    static double Now => World.Current.Time.realtimeAsDouble;

    protected override void OnWake()
    {
        base.OnWake();
        if (btnText.IsAlive()) btnTextColor = btnText!.color;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        this.eventData = eventData;
        if (!IsInteractable()) return;
        isPress = true;
        if (actionLongPress is not null && gameObject.activeInHierarchy) StartRoutine(LongPress());
        actionPress?.Invoke();
        if (autoTween) PlayTweens();
    }

    IEnumerator LongPress()
    {
        double start = Now;
        while (isPress)
        {
            if (Now - start > longPressTime && actionLongPress is { } longPress)
            {
                isLongPress = true;
                longPress();
                yield break;
            }
            yield return null;
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        this.eventData = eventData;
        if (!IsInteractable()) return;
        isPress = false;
        if (eventData.dragging) return;
        int taps = Input.touchCount > 0 ? Input.GetTouch(0).tapCount : eventData.clickCount;
        isSingleClick = taps == 1;
        if (taps == 2) actionDoubleClick?.Invoke();
        else if (taps >= 3) actionMultiClick?.Invoke(eventData.clickCount);
        actionRelease?.Invoke();
        if (autoTween) PauseTween();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        this.eventData = eventData;
        if (actionClick is null || !IsInteractable() || eventData.dragging) return;
        double now = Now;
        if (now - prevClickTime <= clickCd) return;
        prevClickTime = now;
        if (gameObject.activeInHierarchy) StartRoutine(ClickRoutine());
        else if (actionDoubleClick is null) actionClick();
    }

    IEnumerator ClickRoutine()
    {
        if (actionDoubleClick is null)
        {
            actionClick?.Invoke();
            yield break;
        }
        while (true)
        {
            if (!isSingleClick) yield break;
            if (isLongPress)
            {
                isLongPress = false;
                yield break;
            }
            if (Now - prevClickTime > offsetTime)
            {
                actionClick?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        this.eventData = eventData;
        if (!IsInteractable()) return;
        isPress = false;
        actionExit?.Invoke();
    }

    /// <summary>Lets go of a held button as a release would.</summary>
    public void ReleasePoint()
    {
        if (isPress) OnPointerUp(new PointerEventData(EventSystem.current));
    }

    /// <summary>Runs the click action at once, as a tap on a button without a double-click action does (boot screens, tests).</summary>
    public void Click() => actionClick?.Invoke();

    void PlayTweens()
    {
        foreach (var tween in gameObject.GetComponentsInChildren<BaseTween>(true))
            if (!tween.ignoreAutoTween) tween.Play();
    }

    public void PauseTween()
    {
        if (!autoTween) return;
        foreach (var tween in gameObject.GetComponentsInChildren<BaseTween>(true))
            if (!tween.ignoreAutoTween) tween.PauseTween();
    }

    /// <summary>Enables or disables the button; a disabled one looks gray (a gray state is added when missing) and its label takes the gray colour.</summary>
    public void SetState(bool state)
    {
        // An added gray state keeps the button's colours as they are now, to give them back when the button is enabled.
        if (!mCheckGrayComponentExist)
        {
            mCheckGrayComponentExist = true;
            gameObjectGrayState = gameObject.GetComponent<GameObjectGrayState>();
            if (gameObjectGrayState is null)
            {
                gameObjectGrayState = gameObject.AddComponent<GameObjectGrayState>();
                gameObjectGrayState.goColorList.Add(new GameObjectGrayState.GameObjectColor { go = gameObject });
                gameObjectGrayState.ProcessChange();
            }
        }
        interactable = state;
        if (gameObjectGrayState.IsAlive()) gameObjectGrayState!.SetGray(!IsInteractable());
        if (btnText.IsAlive()) btnText!.color = state ? btnTextColor : btnGrayTextColor;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PauseTween();
    }

    protected override void OnDestroyed()
    {
        actionPress = actionRelease = actionClick = actionLongPress = actionDoubleClick = actionExit = null;
        actionMultiClick = null;
        base.OnDestroyed();
    }
}
