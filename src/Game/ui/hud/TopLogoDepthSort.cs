using System.Collections;
using System.Numerics;
using Engine;
using TQ.Core;
using TQ.Entites;

namespace TQ.Panel;

/// <summary>
/// The registry of head labels, on the 3D root's object: it places every registered label late in each frame, in
/// registration order, while a local player exists, and then keeps the labels it placed apart on the screen: nearest
/// first, each keeps its place unless its box meets the box of a nearer one, and then it rises just above. The list
/// itself keeps registration order; destroyed labels left in it are skipped.
/// </summary>
public class TopLogoDepthSort : UIPage
{
    /// <summary>Pixels left between a label and a nearer one it rose above.</summary>
    public const float LabelGap = 4;

    Vector3 mainPlayerLocal;
    public readonly List<TopLogo> topLogoList = new();

    // The labels placed this frame, nearest first, with their boxes on the screen; kept for reuse.
    TopLogo[] _apart = new TopLogo[16];
    Vector4[] _boxes = new Vector4[16];
    float[] _depths = new float[16];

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
            if (!label.IsAlive()) continue;
            label.placedNow = false;
            label.UpdateToplogoPosition();
        }
        KeepApart();
    }

    // A nearer label keeps its place over its entity; a farther one rises just above each nearer box it meets until it
    // meets none, so neither name nor bar of one label is drawn over another's (both draw over the scene alike).
    void KeepApart()
    {
        var camera = TopLogo.worldCamera;
        if (!camera.IsAlive()) return;
        var eye = camera!.transform;
        int count = 0;
        foreach (var label in topLogoList)
        {
            if (!label.IsAlive() || !label.placedNow || !label.gameObject.activeInHierarchy) continue;
            if (!label.TryScreenBox(camera, out var box)) continue;
            float depth = Vector3.Dot(label.topLogoPosition - eye.position, eye.forward);
            if (count == _apart.Length)
            {
                Array.Resize(ref _apart, count * 2);
                Array.Resize(ref _boxes, count * 2);
                Array.Resize(ref _depths, count * 2);
            }
            // Insertion by depth; labels at one depth stay in registration order.
            int at = count++;
            while (at > 0 && _depths[at - 1] > depth)
            {
                _apart[at] = _apart[at - 1];
                _boxes[at] = _boxes[at - 1];
                _depths[at] = _depths[at - 1];
                at--;
            }
            (_apart[at], _boxes[at], _depths[at]) = (label, box, depth);
        }
        for (int i = 1; i < count; i++)
        {
            var box = _boxes[i];
            float lift = 0;
            for (bool moved = true; moved;)
            {
                moved = false;
                for (int j = 0; j < i; j++)
                {
                    var nearer = _boxes[j];
                    if (box.X >= nearer.Z || nearer.X >= box.Z || box.Y + lift >= nearer.W || nearer.Y >= box.W + lift) continue;
                    lift = nearer.W + LabelGap - box.Y;
                    moved = true;
                }
            }
            if (lift <= 0) continue;
            _boxes[i] = box + new Vector4(0, lift, 0, lift);
            var self = _apart[i].topLogoTransform.IsAlive() ? _apart[i].topLogoTransform! : _apart[i].transform;
            var s = camera.WorldToScreenPoint(self.position);
            self.position = camera.ScreenToWorldPoint(new Vector3(s.X, s.Y + lift, s.Z));
        }
        Array.Clear(_apart, 0, count);
    }
}
