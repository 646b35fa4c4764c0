namespace Engine.UI;

/// <summary>What every UI event carries: the event system and whether a handler used it.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}
