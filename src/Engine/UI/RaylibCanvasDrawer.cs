using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Draws canvas meshes into the Raylib window with rlgl triangles, uploading each UI texture once and again when its
/// version changes. Clip rectangles become scissor rectangles.
/// </summary>
public sealed class RaylibCanvasDrawer : ICanvasDrawer, IDisposable
{
    const int RlQuads = 0x0007;
    const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    const int GlLinear = 0x2601, GlClampToEdge = 0x812F;
    readonly Dictionary<IUiTexture, (uint id, int version, int width, int height)> _textures = new(ReferenceEqualityComparer.Instance);

    int _height;

    public int drawCalls { get; private set; }

    /// <summary>Starts canvas drawing into the bound target: UI quads are drawn from both sides and over everything.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        drawCalls = 0;
        _height = targetHeight;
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public unsafe void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        float height = _height;
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture);
        if (clip is { } c)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
            Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(c.Z) - x), Math.Max(0, (int)MathF.Ceiling(c.W) - y));
        }
        // rlgl keeps a texture only across quad batches, so each triangle goes out as a quad with its last corner twice.
        Rlgl.CheckRenderBatchLimit(indices.Length / 3 * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Emit(vertices[indices[t]], height);
            Emit(vertices[indices[t + 1]], height);
            Emit(vertices[indices[t + 2]], height);
            Emit(vertices[indices[t + 2]], height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (clip is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        drawCalls++;
    }

    static void Emit(in UIVertex v, float height)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        // Meshes count y and v upwards; the window and uploaded pixels count them downwards.
        Rlgl.TexCoord2f(v.uv0.X, 1 - v.uv0.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    unsafe uint Upload(IUiTexture texture)
    {
        if (_textures.TryGetValue(texture, out var t) && t.version == texture.version) return t.id;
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
    }
}
