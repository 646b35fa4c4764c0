namespace TQ.Entites;

/// <summary>An air door: a door placed with scale whose model path defaults to the proxy's "defaultAirDoorPath" answer.</summary>
public class EntityAirDoor : EntityDoor
{
    protected override bool PlacesWithScale => true;

    protected override string ModelPath() => GetField("modelPath", CallLua<string>("defaultAirDoorPath") ?? "");
}
