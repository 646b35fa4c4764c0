using System.Numerics;
using Engine;

namespace TQ;

/// <summary>Shows every object of <see cref="objs"/> again at its local origin whenever the effect is enabled.</summary>
public class AKaMoSi_Ctrl : Script
{
    public List<GameObject> objs = new();

    protected override void OnEnable()
    {
        foreach (var o in objs)
        {
            if (!o.IsAlive()) continue;
            if (!o.activeSelf) o.SetActive(true);
            o.transform.localPosition = Vector3.Zero;
        }
    }
}
