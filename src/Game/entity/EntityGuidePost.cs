namespace TQ.Entites;

/// <summary>A guide post: a door whose model path defaults to the proxy's "defaultGuidePostPath" answer.</summary>
public class EntityGuidePost : EntityDoor
{
    protected override string ModelPath() => GetField("modelPath", CallLua<string>("defaultGuidePostPath") ?? "");
}
