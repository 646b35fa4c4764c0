using System.Collections;
using System.Numerics;
using Engine;
using TQ.Core;
using TQ.Entites;

namespace TQ.Panel;

/// <summary>
/// The registry of head labels, on the 3D root's object: it places every registered label late in each frame, in
/// registration order, while a local player exists. Despite its name it never sorts; the canvas orders the drawing.
/// Destroyed labels left in the list are skipped.
/// </summary>
public class TopLogoDepthSort : UIPage
{
    Vector3 mainPlayerLocal;
    public readonly List<TopLogo> topLogoList = new();

    /// <summary>The registry of the run, made on the 3D root's object on first use and again after it was destroyed; none without a 3D root.</summary>
    public static TopLogoDepthSort? instance
    {
        get
        {
            var shared = TopLogoShared.current;
            if (shared.registry.IsAlive()) return shared.registry;
            if (AppFacade.uiManager?.ui3DRoot is not { } root) return null;
            return shared.registry = root.gameObject.AddComponent<TopLogoDepthSort>();
        }
    }

    /// <summary>The local scale recorded from the local player's label.</summary>
    public Vector3 MainPlayerLocal
    {
        get => mainPlayerLocal;
        set => mainPlayerLocal = value;
    }

    public static void RegisterTopLogo(TopLogo topLogo) => instance?.AddTopLogo(topLogo);

    /// <summary>Removes the label when a registry exists; never makes one.</summary>
    public static void UnregisterTopLogo(TopLogo topLogo)
    {
        var registry = TopLogoShared.current.registry;
        if (registry.IsAlive()) registry!.RemoveTopLogo(topLogo);
    }

    /// <summary>Switches the label's object on and appends the label; a label already in the list stays there once.</summary>
    public void AddTopLogo(TopLogo topLogo)
    {
        topLogo.gameObject.SetActive(true);
        if (!topLogoList.Contains(topLogo)) topLogoList.Add(topLogo);
    }

    public void RemoveTopLogo(TopLogo topLogo) => topLogoList.Remove(topLogo);

    /// <summary>Called by the main camera's view when it resets the labels; the labels are placed every frame anyway.</summary>
    public void ReSetTopLogo() { }

    /// <summary>The delayed reset started after camera changes: it ends at its first step, whatever the delay.</summary>
    public static IEnumerator DelayReSetTopLogo(float delay)
    {
        yield break;
    }

    protected override void OnLateUpdate() => PlaceAll();

    internal void PlaceAll()
    {
        if (!EntityMainPlayer.p.IsAlive()) return;
        int n = topLogoList.Count;
        for (int i = 0; i < n; i++)
        {
            var label = topLogoList[i];
            if (label.IsAlive()) label.UpdateToplogoPosition();
        }
    }
}
