using Engine;
using Engine.Graphics;

/// <summary>Gives every listed renderer one sorting order before the first frame; the list is filled in the template.</summary>
public class SortOrderChange : Script
{
    public int order;
    public List<Renderer?>? renderers = new();

    protected override void OnStart()
    {
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r.IsAlive()) r!.sortingOrder = order;
    }

    /// <summary>Refills the list with every renderer that has a material, this object first, then each child's hierarchy in order.</summary>
    public void FindAllRenderer()
    {
        (renderers ??= new()).Clear();
        Collect(transform);
    }

    void Collect(Transform t)
    {
        if (t.gameObject.GetComponent<Renderer>() is { sharedMaterial: not null } r) renderers!.Add(r);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    protected override void OnDestroyed()
    {
        renderers?.Clear();
        renderers = null;
    }
}
