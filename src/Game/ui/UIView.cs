
namespace TQ.Core;

/// <summary>The base of UI pages: the hooks the UI manager and the page's opener drive; each does nothing here.</summary>
public class UIView : UIPage
{
    public virtual void OnCreate() { }

    public virtual void OnHide() { }

    public virtual void OnClose() { }

    public virtual void OnDestroyUI(bool force) { }
}
