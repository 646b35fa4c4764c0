using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// A named list of rendering commands recorded now and run later, in recording order, by
/// <see cref="RenderContext.ExecuteCommandBuffer"/>. Executing does not clear it; <see cref="Clear"/> does.
/// </summary>
public sealed class CommandBuffer
{
    readonly List<Action<RenderContext>> _commands = new();

    public CommandBuffer(string name = "") => this.name = name;

    public string name { get; set; }
    public int sizeInCommands => _commands.Count;

    public void Clear() => _commands.Clear();

    internal void Run(RenderContext context)
    {
        foreach (var command in _commands) command(context);
    }

    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor) => _commands.Add(c => c.GetTemporary(id, descriptor));
    public void GetTemporaryRT(int id, int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        GetTemporaryRT(id, new RenderTextureDescriptor(width, height, format, depthBits));
    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor, FilterMode filter) => _commands.Add(c => c.GetTemporary(id, descriptor, filter));
    public void ReleaseTemporaryRT(int id) => _commands.Add(c => c.ReleaseTemporary(id));

    public void SetRenderTarget(RenderTargetIdentifier color) => _commands.Add(c => c.SetRenderTarget(color));

    /// <summary>Binds a colour target with the depth buffer of another target (a depth texture, or a target with depth bits).</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction colorLoad, RenderBufferStoreAction colorStore,
        RenderTargetIdentifier depth, RenderBufferLoadAction depthLoad, RenderBufferStoreAction depthStore) =>
        _commands.Add(c => c.SetRenderTarget(color, colorLoad, colorStore, depth, depthLoad, depthStore));

    /// <summary>Binds one target, colour and its own depth, with these actions.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction load, RenderBufferStoreAction store) =>
        _commands.Add(c => c.SetRenderTarget(color, load, store, color, load, store));
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        _commands.Add(c => c.ClearRenderTarget(clearDepth, clearColor, backgroundColor));
    public void SetViewport(RectInt viewport) => _commands.Add(c => c.SetViewport(viewport));
    public void EnableScissorRect(RectInt scissor) => _commands.Add(c => c.SetScissor(scissor));
    public void DisableScissorRect() => _commands.Add(c => c.SetScissor(null));
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) => _commands.Add(c => c.SetViewProjection(view, projection));

    public void DrawMesh(IMeshData mesh, Matrix4x4 matrix, IMaterialData material, int subMesh = 0, int pass = 0, PropertyBlock? properties = null) =>
        _commands.Add(c => c.DrawMesh(mesh, matrix, material, subMesh, pass, properties));

    /// <summary>Draws <paramref name="count"/> instances; vector arrays of <paramref name="properties"/> that the shader takes as inputs arrive per instance.</summary>
    public void DrawMeshInstanced(IMeshData mesh, int subMesh, IMaterialData material, int pass, Matrix4x4[] matrices, int count, PropertyBlock? properties = null) =>
        _commands.Add(c => c.DrawMeshInstanced(mesh, subMesh, material, pass, matrices, count, properties));

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> through a material ("_BlitTex" is the source); pass -1 runs every pass.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, IMaterialData? material = null, int pass = -1) =>
        _commands.Add(c => c.Blit(source, destination, material, pass));

    public void SetGlobalFloat(string name, float value) => _commands.Add(_ => ShaderGlobals.current.SetFloat(name, value));
    public void SetGlobalVector(string name, Vector4 value) => _commands.Add(_ => ShaderGlobals.current.SetVector(name, value));
    public void SetGlobalColor(string name, Color value) => _commands.Add(_ => ShaderGlobals.current.SetColor(name, value));
    public void SetGlobalMatrix(string name, Matrix4x4 value) => _commands.Add(_ => ShaderGlobals.current.SetMatrix(name, value));
    public void SetGlobalFloatArray(string name, float[] values) => _commands.Add(_ => ShaderGlobals.current.SetFloatArray(name, values));
    public void SetGlobalVectorArray(string name, Vector4[] values) => _commands.Add(_ => ShaderGlobals.current.SetVectorArray(name, values));
    public void SetGlobalMatrixArray(string name, Matrix4x4[] values) => _commands.Add(_ => ShaderGlobals.current.SetMatrixArray(name, values));
    public void SetGlobalTexture(string name, RenderTargetIdentifier texture) => _commands.Add(c => c.SetGlobalTexture(name, texture));
    public void EnableShaderKeyword(string keyword) => _commands.Add(_ => ShaderGlobals.current.EnableKeyword(keyword));
    public void DisableShaderKeyword(string keyword) => _commands.Add(_ => ShaderGlobals.current.DisableKeyword(keyword));
}
