using System.Globalization;
using Engine;
using Engine.UI;
using TQ.Core;
using TQ.Panel;

namespace Framework;

/// <summary>
/// The free-walk stopwatch: begin, pause, recover and reset buttons over a "hh:mm:ss" read-out. Reset: only begin can
/// be pressed; counting: pause and reset; paused: recover (in place of pause) and reset.
/// </summary>
public class FreeWalkTimerCounter : UIPage
{
    public Text? textTime;
    public UIButton? btnBegin, btnPause, btnRecover, btnReset;
    public bool counting;
    public float passTime;

    protected override void OnStart()
    {
        textTime = Child<Text>("Time");
        btnBegin = Child<UIButton>("ButtonList/BeginButton");
        btnPause = Child<UIButton>("ButtonList/PauseButton");
        btnRecover = Child<UIButton>("ButtonList/RecoverButton");
        btnReset = Child<UIButton>("ButtonList/ResetButton");
        textTime?.gameObject.SetActive(true);
        if (btnBegin is not null) btnBegin.actionClick = BeginCounter;
        if (btnPause is not null) btnPause.actionClick = PauseCounter;
        if (btnRecover is not null) btnRecover.actionClick = RecoverCounter;
        if (btnReset is not null) btnReset.actionClick = ResetCounter;
        btnBegin?.gameObject.SetActive(true);
        btnPause?.gameObject.SetActive(true);
        btnReset?.gameObject.SetActive(true);
        btnRecover?.gameObject.SetActive(false);
        ResetCounter();
    }

    T? Child<T>(string path) where T : Component => transform.Find(path)?.GetComponent<T>();

    public void ResetCounter()
    {
        passTime = 0;
        RefreshTime();
        SetStatus(false, false);
    }

    public void BeginCounter() => SetStatus(true, true);

    public void PauseCounter() => SetStatus(false, true);

    public void RecoverCounter() => SetStatus(true, true);

    public void SetStatus(bool isCounting, bool isRunning)
    {
        counting = isCounting;
        if (btnBegin is not null) btnBegin.interactable = !(isCounting || isRunning);
        if (btnPause is not null)
        {
            btnPause.gameObject.SetActive(!(isRunning && !isCounting));
            btnPause.interactable = isCounting;
        }
        if (btnRecover is not null)
        {
            btnRecover.gameObject.SetActive(isRunning && !isCounting);
            btnRecover.interactable = !isCounting;
        }
        if (btnReset is not null) btnReset.interactable = isRunning;
    }

    protected override void OnUpdate()
    {
        if (!counting) return;
        passTime += Time.deltaTime;
        RefreshTime();
    }

    public void RefreshTime()
    {
        if (textTime is null) return;
        int s = (int)MathF.Floor(passTime);
        textTime.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 - s / 3600 * 60, s % 60);
    }
}
