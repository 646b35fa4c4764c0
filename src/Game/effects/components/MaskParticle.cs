using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Framework;

/// <summary>
/// Clips particle materials to a UI element's world rectangle: writes its bottom-left and top-right corners into
/// "_MinX", "_MinY", "_MaxX", "_MaxY" of each material in <see cref="materialList"/> (up to the first empty slot)
/// whenever a corner changes, a move or a resize alike, and once at the start.
/// </summary>
public class MaskParticle : Script
{
    public Material?[] materialList = [];
    public float minX, minY, maxX, maxY;
    [NonSerialized] public Vector3 lastPos;
    [NonSerialized] public Vector3[] corners = [];
    [NonSerialized] public RectTransform? rectTransform;
    Material? m;
    bool _written;
    readonly Vector3[] _lastCorners = new Vector3[4];

    protected override void OnWake()
    {
        corners = new Vector3[4];
        rectTransform = transform as RectTransform;
    }

    protected override void OnFixedUpdate()
    {
        if (rectTransform is null) return;
        rectTransform.GetWorldCorners(corners);
        if (_written && Same(corners, _lastCorners)) return;
        SetMask();
        Change();
        _written = true;
        corners.CopyTo(_lastCorners, 0);
        lastPos = transform.position;
    }

    static bool Same(Vector3[] a, Vector3[] b)
    {
        for (int i = 0; i < 4; i++) if (Vector3.DistanceSquared(a[i], b[i]) >= 1e-10f) return false;
        return true;
    }

    public void SetMask()
    {
        rectTransform?.GetWorldCorners(corners);
        (minX, minY) = (corners[0].X, corners[0].Y);
        (maxX, maxY) = (corners[2].X, corners[2].Y);
    }

    public void Change()
    {
        foreach (var material in materialList)
        {
            if (material is null) break;
            m = material;
            m.SetFloat("_MinX", minX);
            m.SetFloat("_MinY", minY);
            m.SetFloat("_MaxX", maxX);
            m.SetFloat("_MaxY", maxY);
        }
    }
}
