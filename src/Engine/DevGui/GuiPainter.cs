using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine.DevGui;

/// <summary>
/// Collects the repaint pass's rectangles and texts as meshes in target pixels (y up), one command per texture and
/// clip, and sends them to a canvas drawer at the end of the pass. Its buffers are kept between frames.
/// </summary>
internal sealed class GuiPainter
{
    readonly List<UIVertex> _vertices = new();
    readonly List<int> _indices = new();
    readonly List<(IUiTexture? texture, Vector4? clip, int vertexStart, int vertexCount, int indexStart, int indexCount)> _commands = new();
    readonly TextGenerator _text = new();
    readonly VertexHelper _vh = new();

    public int commandCount => _commands.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _commands.Clear();
    }

    /// <summary>A solid rectangle given by its corners in target pixels (y up).</summary>
    public void Rect(float x0, float y0, float x1, float y1, Color32 color, Vector4? clip)
    {
        if (color.a == 0 || x1 <= x0 || y1 <= y0) return;
        int start = _vertices.Count;
        _vertices.Add(new UIVertex(new Vector3(x0, y1, 0), color, new Vector2(0, 1)));
        _vertices.Add(new UIVertex(new Vector3(x1, y1, 0), color, new Vector2(1, 1)));
        _vertices.Add(new UIVertex(new Vector3(x1, y0, 0), color, new Vector2(1, 0)));
        _vertices.Add(new UIVertex(new Vector3(x0, y0, 0), color, new Vector2(0, 0)));
        int indexStart = _indices.Count;
        _indices.Add(0); _indices.Add(1); _indices.Add(2);
        _indices.Add(2); _indices.Add(3); _indices.Add(0);
        Append(null, clip, start, indexStart);
    }

    /// <summary>A text laid out in a rectangle of target pixels (y up) at a size in pixels.</summary>
    public void Text(IGlyphSource font, string text, int size, Color32 color, TextAnchor alignment, bool wrap, Vector2 min, Vector2 extent, Vector4? clip)
    {
        if (string.IsNullOrEmpty(text) || color.a == 0) return;
        _vh.Clear();
        _text.Populate(text, font, size, color, true, alignment, wrap ? TextGenerator.Wrap.Wrap : TextGenerator.Wrap.Overflow, 1, min, extent, _vh);
        if (_vh.currentIndexCount == 0) return;
        int start = _vertices.Count, indexStart = _indices.Count;
        _vertices.AddRange(_vh.Vertices);
        _indices.AddRange(_vh.Indices);
        Append(font.texture, clip, start, indexStart);
    }

    /// <summary>The size a text wants at that size, in pixels.</summary>
    public Vector2 Measure(IGlyphSource font, string text, int size)
    {
        _text.Populate(text ?? "", font, size, Color32.white, true, TextAnchor.UpperLeft, TextGenerator.Wrap.Overflow, 1, Vector2.Zero, new Vector2(float.PositiveInfinity, 0), null);
        return _text.contentSize;
    }

    void Append(IUiTexture? texture, Vector4? clip, int vertexStart, int indexStart)
    {
        int last = _commands.Count - 1;
        if (last >= 0 && _commands[last].texture == texture && _commands[last].clip == clip)
        {
            var c = _commands[last];
            int shift = vertexStart - c.vertexStart;
            for (int i = indexStart; i < _indices.Count; i++) _indices[i] += shift;
            _commands[last] = c with { vertexCount = _vertices.Count - c.vertexStart, indexCount = _indices.Count - c.indexStart };
            return;
        }
        _commands.Add((texture, clip, vertexStart, _vertices.Count - vertexStart, indexStart, _indices.Count - indexStart));
    }

    public void Flush(ICanvasDrawer drawer, int width, int height)
    {
        if (_commands.Count == 0) return;
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        var indices = CollectionsMarshal.AsSpan(_indices);
        drawer.Begin(width, height);
        try
        {
            foreach (var c in _commands)
                drawer.DrawMesh(vertices.Slice(c.vertexStart, c.vertexCount), indices.Slice(c.indexStart, c.indexCount), c.texture, c.clip);
        }
        finally { drawer.End(); }
    }
}
