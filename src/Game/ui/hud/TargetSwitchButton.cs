using System.Collections;
using Engine;
using Engine.UI;
using TQ.Core;

namespace Quillon.Panel;

/// <summary>A tap switches the local player to the next enemy; a hold longer than <see cref="clickTime"/> locks the target.</summary>
public class TargetSwitchButton : UIPage, IPointerDownHandler, IPointerUpHandler
{
    public float startTime;
    public bool isPress;
    public float clickTime = 0.5f;
    Routine? longPress;

    static float Now => World.Current.Time.time;

    public void OnPointerDown(PointerEventData eventData)
    {
        startTime = Now;
        isPress = true;
        StopLongPress();
        if (gameObject.activeInHierarchy) longPress = StartRoutine(LongPress());
    }

    IEnumerator LongPress()
    {
        yield return new WaitSeconds(clickTime);
        // The wait can end exactly on the click time; a hold that long is a hold.
        if (isPress && Now - startTime >= clickTime) HudPlayer.current?.CallServerFunc("lockTarget", 0);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPress = false;
        StopLongPress();
        if (Now - startTime < clickTime) HudPlayer.current?.CallLua("nextEnemy");
    }

    void StopLongPress()
    {
        if (longPress is not null) StopRoutine(longPress);
        longPress = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopLongPress();
    }
}
