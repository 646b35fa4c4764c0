using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger callback, with the other side's object name, into a list.</summary>
public sealed class TriggerRecorder : Script
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
}
