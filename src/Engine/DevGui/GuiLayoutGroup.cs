namespace Engine.DevGui;

/// <summary>One control's or group's place in a layout: its minimum size, whether it takes spare room, and the rectangle it got.</summary>
internal sealed class LayoutEntry
{
    public float minWidth, minHeight;
    public bool expandWidth, expandHeight, fixedWidth, fixedHeight;
    public Rect rect;
    public LayoutGroup? group;

    public void Reset()
    {
        minWidth = minHeight = 0;
        expandWidth = expandHeight = fixedWidth = fixedHeight = false;
        rect = default;
        group = null;
    }
}

/// <summary>
/// A row or column of entries. The layout pass fills it, sizes it from the deepest up and places it from the top down,
/// sharing spare room among the expanding entries; the repaint pass reads the rectangles back in the same order.
/// </summary>
internal sealed class LayoutGroup
{
    public const float Spacing = 4;
    public const float ScrollBarWidth = 14;

    public readonly List<LayoutEntry> entries = new();
    public bool vertical;
    public float padding;
    public int cursor;
    public Rect rect;
    // A scroll view: its content is laid out at the scroll offset in a column that may be taller than the view.
    public bool isScrollView;
    public System.Numerics.Vector2 scroll;
    public float contentHeight;

    public void Reset(bool vertical, float padding)
    {
        entries.Clear();
        this.vertical = vertical;
        this.padding = padding;
        cursor = 0;
        rect = default;
        isScrollView = false;
        scroll = default;
        contentHeight = 0;
    }

    /// <summary>Computes the minimum sizes of the nested groups into their entries; returns this group's.</summary>
    public (float w, float h) Measure()
    {
        float along = 0, across = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.group is { } g)
            {
                var (w, h) = g.Measure();
                if (!e.fixedWidth) e.minWidth = Math.Max(e.minWidth, g.isScrollView ? 40 : w);
                if (!e.fixedHeight) e.minHeight = Math.Max(e.minHeight, g.isScrollView ? 40 : h);
            }
            along += vertical ? e.minHeight : e.minWidth;
            across = Math.Max(across, vertical ? e.minWidth : e.minHeight);
        }
        if (entries.Count > 1) along += Spacing * (entries.Count - 1);
        if (isScrollView)
        {
            contentHeight = along + 2 * padding;
            return (across + 2 * padding + ScrollBarWidth, contentHeight);
        }
        return vertical ? (across + 2 * padding, along + 2 * padding) : (along + 2 * padding, across + 2 * padding);
    }

    /// <summary>Places the entries inside <paramref name="area"/>, which this group fills.</summary>
    public void Place(Rect area)
    {
        rect = area;
        var inner = new Rect(area.x + padding, area.y + padding, Math.Max(0, area.width - 2 * padding), Math.Max(0, area.height - 2 * padding));
        if (isScrollView)
        {
            float contentWidth = Math.Max(0, area.width - ScrollBarWidth);
            float height = Math.Max(contentHeight, area.height);
            inner = new Rect(area.x + padding, area.y + padding - scroll.Y, Math.Max(0, contentWidth - 2 * padding), Math.Max(0, height - 2 * padding));
        }
        float used = 0;
        int expanding = 0;
        foreach (var e in entries)
        {
            used += vertical ? e.minHeight : e.minWidth;
            if (vertical ? e.expandHeight : e.expandWidth) expanding++;
        }
        if (entries.Count > 1) used += Spacing * (entries.Count - 1);
        float spare = Math.Max(0, (vertical ? inner.height : inner.width) - used);
        float share = expanding > 0 ? spare / expanding : 0;
        float pos = vertical ? inner.y : inner.x;
        foreach (var e in entries)
        {
            Rect r;
            if (vertical)
            {
                float h = e.minHeight + (e.expandHeight ? share : 0);
                float w = e.expandWidth ? inner.width : Math.Min(e.minWidth, Math.Max(inner.width, e.minWidth));
                r = new Rect(inner.x, pos, w, h);
                pos += h + Spacing;
            }
            else
            {
                float w = e.minWidth + (e.expandWidth ? share : 0);
                float h = e.expandHeight ? inner.height : e.minHeight;
                r = new Rect(pos, inner.y, w, h);
                pos += w + Spacing;
            }
            e.rect = r;
            e.group?.Place(r);
        }
    }
}
