using System.Numerics;
using TQ.Mgr;

namespace TQ.Core;

/// <summary>
/// The base of UI pages: the hooks the UI manager drives when a page is created, shown, hidden, closed or asked to go
/// back. A page is visible at local scale one and hidden at scale zero; hiding keeps its object active.
/// </summary>
public class UIView : UIPage
{
    public virtual void OnCreate() { }

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    public virtual void OnClose() { }

    public virtual void OnEscape() { }

    /// <summary>Closing a plain page takes it off the manager's lists and releases its object.</summary>
    public virtual void OnDestroyUI(bool force) => AppFacade.uiManager?.DestroyUIView(this);

    public virtual void HideUI(bool force) => transform.localScale = Vector3.Zero;

    public void Show()
    {
        transform.localScale = Vector3.One;
        OnShow();
    }

    public void Hide()
    {
        transform.localScale = Vector3.Zero;
        OnHide();
    }
}
