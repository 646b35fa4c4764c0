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
    readonly Dictionary<IUiTexture, (uint id, int version, int width, int height)> _textures = new(ReferenceEqualityComparer.Instance);

    public int drawCalls { get; private set; }

    /// <summary>Starts a frame of canvas drawing: UI quads are drawn from both sides and over everything.</summary>
    public void Begin()
    {
        drawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // The window's own projection is only refreshed by resize events; canvases set theirs from the current size.
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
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
        float height = Raylib.GetScreenHeight();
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
