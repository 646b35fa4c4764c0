using System.Numerics;
using Engine;

namespace TQ.Widgets;

/// <summary>
/// A text of several lines shown as one cloned <see cref="CSLabel"/> per line, stacked <see cref="SpaceY"/> apart: centred
/// on the object (anchorY 0), first line at the top going down (1) or at the bottom going up (other values).
/// </summary>
public sealed class CSMultiLabel : Script
{
    public CSLabel? template;
    public string mText = "";
    [NonSerialized] public string[]? mSplitText;
    public int anchorX;
    public int SpaceX;
    public int anchorY;
    public int SpaceY = 20;
    [NonSerialized] public List<CSLabel> labelList = new();

    public string text
    {
        get => mText;
        set
        {
            value ??= "";
            if (value == mText) return;
            mText = value;
            UpdateLines();
        }
    }

    public void ForceText() => UpdateLines();

    protected override void OnWake()
    {
        if (template.IsAlive()) template.gameObject.SetActive(false);
        ForceText();
    }

    void UpdateLines()
    {
        mSplitText = mText.Split('\n');
        int n = mSplitText.Length;
        if (!template.IsAlive()) return;
        for (int i = 0; i < n; i++)
        {
            var label = i < labelList.Count && labelList[i].IsAlive() ? labelList[i] : NewLine();
            if (i < labelList.Count) labelList[i] = label;
            else labelList.Add(label);
            label.anchor = anchorX;
            label.SpaceX = SpaceX;
            label.text = mSplitText[i];
            label.transform.localPosition = new Vector3(0, LineY(i, n), 0);
        }
        for (int i = n; i < labelList.Count; i++)
            if (labelList[i].IsAlive()) labelList[i].text = "";
    }

    /// <summary>
    /// Where line i of n sits. Centred stacks are symmetric about the object, so a single line sits on it (y 0) and two
    /// lines at ±SpaceY / 2.
    /// </summary>
    float LineY(int i, int n) => anchorY switch
    {
        0 => SpaceY * (n - 1) * 0.5f - i * SpaceY,
        1 => -i * SpaceY,
        _ => i * SpaceY,
    };

    CSLabel NewLine()
    {
        var go = Instantiate(template!.gameObject);
        go.SetActive(true);
        var t = go.transform;
        t.SetParent(transform, false);
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
        var label = go.GetComponent<CSLabel>()!;
        label.ClearShareMesh();
        return label;
    }
}
