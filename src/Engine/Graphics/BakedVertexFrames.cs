using System.Numerics;
using Raylib_cs;

namespace Engine.Graphics;

/// <summary>
/// A model's baked animation frames, each frame the positions of every vertex of one mesh, laid out for the vertex
/// shader: row r, vertex v is texel r × <see cref="vertexCount"/> + v of a float texture <see cref="TextureWidth"/>
/// texels wide, read row by row. A <see cref="BakedMeshRenderer"/> picks two rows and a blend per figure, so every
/// figure of one model draws from the same texture in one instanced draw, and nothing is uploaded per frame.
/// </summary>
public sealed class BakedVertexFrames : IDisposable
{
    /// <summary>Texels per texture line: wide rows of vertices wrap onto the next line.</summary>
    public const int TextureWidth = 1024;

    Vector3[] _positions = [];
    int _uploadedRows = -1;
    uint _texture;

    public BakedVertexFrames(int vertexCount)
    {
        if (vertexCount <= 0) throw new ArgumentOutOfRangeException(nameof(vertexCount), "baked frames need at least one vertex per frame");
        this.vertexCount = vertexCount;
    }

    public int vertexCount { get; }
    public int rowCount { get; private set; }

    /// <summary>The box around every row's positions, in the mesh's own space.</summary>
    public (Vector3 min, Vector3 max) bounds { get; private set; }

    /// <summary>Adds frames (a whole number of rows, frame-major) after those held; gives the first new row.</summary>
    public int Append(ReadOnlySpan<Vector3> frames)
    {
        if (frames.Length == 0 || frames.Length % vertexCount != 0)
            throw new ArgumentException($"{frames.Length} positions are not whole frames of {vertexCount} vertices");
        int first = rowCount;
        int at = first * vertexCount;
        Array.Resize(ref _positions, at + frames.Length);
        frames.CopyTo(_positions.AsSpan(at));
        var (min, max) = first == 0 ? (frames[0], frames[0]) : bounds;
        foreach (var p in frames) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        bounds = (min, max);
        rowCount += frames.Length / vertexCount;
        return first;
    }

    /// <summary>Vertex <paramref name="vertex"/> of row <paramref name="row"/>, as the shader reads it.</summary>
    public Vector3 Position(int row, int vertex) => _positions[row * vertexCount + vertex];

    /// <summary>The texture's lines: enough to hold every row.</summary>
    public int textureHeight => Math.Max(1, (rowCount * vertexCount + TextureWidth - 1) / TextureWidth);

    /// <summary>The uploaded texture, uploaded again after rows were added; 0 without a GL.</summary>
    internal unsafe uint TextureId()
    {
        if (!Gl.Loaded) return 0;
        if (_uploadedRows == rowCount) return _texture;
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _texture = 0;
        _uploadedRows = rowCount;
        if (textureHeight > Assets.Texture2D.deviceSideLimit)
        {
            // The figures then read no positions and show nothing, which the log explains.
            Log.Error($"baked frames of {rowCount} rows of {vertexCount} vertices need a texture {textureHeight} texels high; the device takes {Assets.Texture2D.deviceSideLimit}");
            return 0;
        }
        int texels = TextureWidth * textureHeight;
        var pixels = new Vector3[texels];
        _positions.AsSpan(0, rowCount * vertexCount).CopyTo(pixels);
        fixed (Vector3* p = pixels) _texture = Rlgl.LoadTexture(p, TextureWidth, textureHeight, PixelFormat.UncompressedR32G32B32, 1);
        return _texture;
    }

    public void Dispose()
    {
        if (_texture != 0 && Gl.Loaded) Rlgl.UnloadTexture(_texture);
        _texture = 0;
        _uploadedRows = -1;
    }
}
