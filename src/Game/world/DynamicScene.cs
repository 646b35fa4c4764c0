using Engine;

namespace TQ;

/// <summary>Loads and unloads the one scene named after its own object (the name arguments are not read).</summary>
public class DynamicScene : Script
{
    public string goName = "";

    protected override void OnWake() => goName = gameObject.name;

    public void DnamicScene(string name, bool additive) => AppFacade.resManager?.LoadLevel(goName, additive);

    public void UnloadDnamicScene(string name) => AppFacade.resManager?.UnloadLevel(goName);
}
