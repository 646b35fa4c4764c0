using Engine;

namespace TQ.FwGame;

/// <summary>On an occluder tagged "HideObj": the objects the main camera fades while the occluder hides the player.</summary>
public class NeedHideObjList : Script
{
    public List<GameObject> hideList = new();
}
