using Engine;

namespace TQ.Core;

/// <summary>A bus listener that is a plain object working on a scene object; its owner registers and removes it.</summary>
public class Page_opt : IView
{
    public GameObject gameObject;
    public Transform transform;

    public Page_opt(GameObject gameObject, Transform transform)
    {
        this.gameObject = gameObject;
        this.transform = transform;
    }

    public virtual Facade? facade => Facade.instance;

    public virtual string[]? messages => null;

    public virtual void OnMessage(IMessage message) { }

    public virtual void RegisterMessages()
    {
        var names = messages;
        if (names is { Length: > 0 }) Controller.instance.RegisterViewCommand(this, names);
    }

    public virtual void UnregisterMessages()
    {
        var names = messages;
        if (names is { Length: > 0 }) Controller.instance.RemoveViewCommand(this, names);
    }
}
