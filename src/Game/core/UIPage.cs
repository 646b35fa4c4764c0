using Engine;

namespace TQ.Core;

/// <summary>
/// The base of the program's listening components: registers its <see cref="messages"/> on the bus when it
/// wakes and removes them when it is destroyed. A subclass that overrides either step calls the base step
/// itself when it wants the registration.
/// </summary>
public class UIPage : Script, IView
{
    public virtual Facade? facade => Facade.instance;

    /// <summary>The names this component listens to; read at wake and at destroy, so both must agree.</summary>
    public virtual string[]? messages => null;

    public virtual void OnMessage(IMessage message) { }

    protected override void OnWake() => RegisterMessages();

    protected override void OnDestroyed() => UnregisterMessages();

    protected void RegisterMessages()
    {
        var names = messages;
        if (names is { Length: > 0 }) Controller.instance.RegisterViewCommand(this, names);
    }

    protected void UnregisterMessages()
    {
        var names = messages;
        if (names is { Length: > 0 }) Controller.instance.RemoveViewCommand(this, names);
    }
}
