using TQ.Core;

namespace TQ.Mgr;

/// <summary>Login and logout entry points that a method patch can fill; they do nothing of their own.</summary>
public class SDKManager : UIPage
{
    public void Login(int type) { }

    public void LoginOut(int type) { }
}
