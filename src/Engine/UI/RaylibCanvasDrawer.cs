using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Draws canvas meshes into the Raylib window, uploading each UI texture once and again when its version changes. The
/// meshes of consecutive graphics with the same texture and clip go out together: their triangles are written into one
/// vertex array and drawn from a buffer of its own with one upload and one draw call. Clip rectangles become scissor
/// rectangles.
/// </summary>
public sealed class RaylibCanvasDrawer : ICanvasDrawer, IDisposable
{
    const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    const int GlLinear = 0x2601, GlClampToEdge = 0x812F;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    readonly Dictionary<IUiTexture, (uint id, int version, int width, int height)> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>One vertex as the default shader reads it: clip-space position, texture coordinate, colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public float x, y, u, v;
        public Color32 color;
    }

    static readonly int VertexSize = Marshal.SizeOf<Vertex>();

    Vertex[] _pending = new Vertex[1024];
    int _pendingCount;
    uint _pendingTexture;
    Vector4? _pendingClip;
    uint _vertexArray, _vertexBuffer;
    int _bufferCapacity;
    IUiTexture? _lastTexture;
    int _lastVersion;
    uint _lastId;
    float _scaleX, _scaleY;

    /// <summary>Graphics drawn since <see cref="Begin"/>.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Draw calls sent to the GPU since <see cref="Begin"/> (one per run of graphics with the same texture and clip).</summary>
    public int batches { get; private set; }

    /// <summary>Starts canvas drawing into the bound target: UI quads are drawn from both sides and over everything.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        drawCalls = 0;
        batches = 0;
        _pendingCount = 0;
        _scaleX = 2f / Math.Max(1, targetWidth);
        _scaleY = 2f / Math.Max(1, targetHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // The window's own projection is only refreshed by resize events; canvases set theirs from the target's size.
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, targetWidth, targetHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Sends what is batched and restores the culling the rest of the frame expects.</summary>
    public void End()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        uint id = TextureId(texture);
        bool rowsUp = texture is RenderTextureSource;
        if (_pendingCount > 0 && (id != _pendingTexture || clip != _pendingClip)) Flush();
        _pendingTexture = id;
        _pendingClip = clip;
        int triangles = indices.Length / 3;
        int needed = _pendingCount + triangles * 3;
        if (needed > _pending.Length) Array.Resize(ref _pending, Math.Max(needed, _pending.Length * 2));
        var pending = _pending.AsSpan(_pendingCount, triangles * 3);
        float sx = _scaleX, sy = _scaleY;
        for (int i = 0; i < pending.Length; i++)
        {
            ref readonly var source = ref vertices[indices[i]];
            ref var v = ref pending[i];
            // Target pixels (y up) to clip space; meshes count v upwards, uploaded pixels count rows downwards.
            v.x = source.position.X * sx - 1;
            v.y = source.position.Y * sy - 1;
            v.u = source.uv0.X;
            v.v = rowsUp ? source.uv0.Y : 1 - source.uv0.Y;
            v.color = source.color;
        }
        _pendingCount = needed;
        drawCalls++;
    }

    uint TextureId(IUiTexture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (texture is RenderTextureSource target)
        {
            // Drawn into this frame, so never cached: a remade target has a new id.
            if (!target.texture.isCreated) target.texture.Create();
            _lastTexture = null;
            return target.texture.isCreated ? target.texture.colorTextureId : Rlgl.GetTextureIdDefault();
        }
        if (ReferenceEquals(texture, _lastTexture) && texture.version == _lastVersion) return _lastId;
        // Texture pixels change only between frames, but what is pending was built against the old ones.
        if (_textures.TryGetValue(texture, out var t) && t.version == texture.version) _lastId = t.id;
        else { Flush(); _lastId = Upload(texture); }
        _lastTexture = texture;
        _lastVersion = texture.version;
        return _lastId;
    }

    /// <summary>Draws what is pending: one buffer upload and one draw call, inside its scissor rectangle.</summary>
    unsafe void Flush()
    {
        if (_pendingCount == 0) return;
        int count = _pendingCount;
        _pendingCount = 0;
        // Whatever rlgl batched before the canvas goes first.
        Rlgl.DrawRenderBatchActive();
        if (_pendingClip is { } c)
        {
            Rlgl.EnableScissorTest();
            int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
            Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(c.Z) - x), Math.Max(0, (int)MathF.Ceiling(c.W) - y));
        }
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Identity);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_pendingTexture);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);

        if (_vertexArray == 0) _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        int bytes = count * VertexSize;
        fixed (Vertex* data = _pending)
        {
            if (_vertexBuffer == 0 || bytes > _bufferCapacity)
            {
                if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
                _bufferCapacity = Math.Max(bytes, _pending.Length * VertexSize);
                _vertexBuffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
            }
            Rlgl.EnableVertexBuffer(_vertexBuffer);
            Rlgl.UpdateVertexBuffer(_vertexBuffer, data, bytes, 0);
        }
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Rlgl.DrawVertexArray(0, count);

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (_pendingClip is not null) Rlgl.DisableScissorTest();
        batches++;
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, VertexSize, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    unsafe uint Upload(IUiTexture texture)
    {
        _textures.TryGetValue(texture, out var t);
        var pixels = texture.rgba;
        fixed (byte* data = pixels)
        {
            if (t.id != 0 && t.width == texture.width && t.height == texture.height)
                Rlgl.UpdateTexture(t.id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, data);
            else
            {
                if (t.id != 0) Rlgl.UnloadTexture(t.id);
                Rlgl.DrawRenderBatchActive();
                t.id = Rlgl.LoadTexture(data, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
                // Canvases scale with the screen: nearest sampling would drop thin glyph strokes when text is drawn
                // smaller than it was rasterised, and repeating would bleed the opposite edge into edge texels.
                Rlgl.TextureParameters(t.id, GlTextureMinFilter, GlLinear);
                Rlgl.TextureParameters(t.id, GlTextureMagFilter, GlLinear);
                Rlgl.TextureParameters(t.id, GlTextureWrapS, GlClampToEdge);
                Rlgl.TextureParameters(t.id, GlTextureWrapT, GlClampToEdge);
            }
        }
        _textures[texture] = (t.id, texture.version, texture.width, texture.height);
        return t.id;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Rlgl.UnloadTexture(t.id);
        _textures.Clear();
        _lastTexture = null;
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        if (_vertexArray != 0) Rlgl.UnloadVertexArray(_vertexArray);
        _vertexBuffer = _vertexArray = 0;
        _bufferCapacity = 0;
    }
}
