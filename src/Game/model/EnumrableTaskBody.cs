using System.Collections;

namespace TQ.FwGame;

/// <summary>
/// A routine as a task body: each poll advances it exactly one step, whatever it yields (waits and nested routines
/// are not honoured), and it completes at the poll that finds no further step.
/// </summary>
public class EnumrableTaskBody : TaskBody
{
    public IEnumerator? enumerator;

    public EnumrableTaskBody(IEnumerator? enumerator) => this.enumerator = enumerator;

    public override bool Update() => enumerator is null || !enumerator.MoveNext();
}
