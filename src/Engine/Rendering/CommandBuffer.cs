using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// A named list of rendering commands recorded now and run later, in recording order, by
/// <see cref="RenderContext.ExecuteCommandBuffer"/>. Executing does not clear it; <see cref="Clear"/> does. Commands are
/// plain records in a reused list, so recording into a warm buffer allocates nothing.
/// </summary>
public sealed class CommandBuffer
{
    enum Kind
    {
        GetTemporary, GetTemporaryFiltered, ReleaseTemporary, SetTarget, SetTargetPair, Clear, Viewport, Scissor, NoScissor,
        ViewProjection, DrawMesh, DrawMeshInstanced, Blit, Float, Vector, Color, Matrix, FloatArray, VectorArray, MatrixArray,
        Texture, EnableKeyword, DisableKeyword,
    }

    // One command; which fields it uses depends on its kind.
    struct Command
    {
        public Kind kind;
        public int i0, i1, i2, i3;
        public bool b0, b1;
        public RenderTargetIdentifier t0, t1;
        public RenderTextureDescriptor descriptor;
        public Vector4 v;
        public Matrix4x4 m0, m1;
        public object? o0, o1, o2, o3;
        public string? text;
    }

    readonly List<Command> _commands = new();

    public CommandBuffer(string name = "") => this.name = name;

    public string name { get; set; }
    public int sizeInCommands => _commands.Count;

    public void Clear() => _commands.Clear();

    internal void Run(RenderContext c)
    {
        for (int k = 0; k < _commands.Count; k++)
        {
            var x = _commands[k];
            switch (x.kind)
            {
                case Kind.GetTemporary: c.GetTemporary(x.i0, x.descriptor); break;
                case Kind.GetTemporaryFiltered: c.GetTemporary(x.i0, x.descriptor, (FilterMode)x.i1); break;
                case Kind.ReleaseTemporary: c.ReleaseTemporary(x.i0); break;
                case Kind.SetTarget: c.SetRenderTarget(x.t0); break;
                case Kind.SetTargetPair:
                    c.SetRenderTarget(x.t0, (RenderBufferLoadAction)x.i0, (RenderBufferStoreAction)x.i1, x.t1, (RenderBufferLoadAction)x.i2, (RenderBufferStoreAction)x.i3);
                    break;
                case Kind.Clear: c.ClearRenderTarget(x.b0, x.b1, ToColor(x.v)); break;
                case Kind.Viewport: c.SetViewport(new RectInt(x.i0, x.i1, x.i2, x.i3)); break;
                case Kind.Scissor: c.SetScissor(new RectInt(x.i0, x.i1, x.i2, x.i3)); break;
                case Kind.NoScissor: c.SetScissor(null); break;
                case Kind.ViewProjection: c.SetViewProjection(x.m0, x.m1); break;
                case Kind.DrawMesh: c.DrawMesh((IMeshData)x.o0!, x.m0, (IMaterialData)x.o1!, x.i0, x.i1, (PropertyBlock?)x.o2); break;
                case Kind.DrawMeshInstanced:
                    c.DrawMeshInstanced((IMeshData)x.o0!, x.i0, (IMaterialData)x.o1!, x.i1, (Matrix4x4[])x.o3!, x.i2, (PropertyBlock?)x.o2);
                    break;
                case Kind.Blit: c.Blit(x.t0, x.t1, (IMaterialData?)x.o0, x.i0); break;
                case Kind.Float: ShaderGlobals.current.SetFloat(x.text!, x.v.X); break;
                case Kind.Vector: ShaderGlobals.current.SetVector(x.text!, x.v); break;
                case Kind.Color: ShaderGlobals.current.SetColor(x.text!, ToColor(x.v)); break;
                case Kind.Matrix: ShaderGlobals.current.SetMatrix(x.text!, x.m0); break;
                case Kind.FloatArray: ShaderGlobals.current.SetFloatArray(x.text!, (float[])x.o0!); break;
                case Kind.VectorArray: ShaderGlobals.current.SetVectorArray(x.text!, (Vector4[])x.o0!); break;
                case Kind.MatrixArray: ShaderGlobals.current.SetMatrixArray(x.text!, (Matrix4x4[])x.o0!); break;
                case Kind.Texture: c.SetGlobalTexture(x.text!, x.t0); break;
                case Kind.EnableKeyword: ShaderGlobals.current.EnableKeyword(x.text!); break;
                case Kind.DisableKeyword: ShaderGlobals.current.DisableKeyword(x.text!); break;
            }
        }
    }

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor) =>
        _commands.Add(new Command { kind = Kind.GetTemporary, i0 = id, descriptor = descriptor });
    public void GetTemporaryRT(int id, int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        GetTemporaryRT(id, new RenderTextureDescriptor(width, height, format, depthBits));
    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor, FilterMode filter) =>
        _commands.Add(new Command { kind = Kind.GetTemporaryFiltered, i0 = id, i1 = (int)filter, descriptor = descriptor });
    public void ReleaseTemporaryRT(int id) => _commands.Add(new Command { kind = Kind.ReleaseTemporary, i0 = id });

    public void SetRenderTarget(RenderTargetIdentifier color) => _commands.Add(new Command { kind = Kind.SetTarget, t0 = color });

    /// <summary>Binds a colour target with the depth buffer of another target (a depth texture, or a target with depth bits).</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction colorLoad, RenderBufferStoreAction colorStore,
        RenderTargetIdentifier depth, RenderBufferLoadAction depthLoad, RenderBufferStoreAction depthStore) =>
        _commands.Add(new Command { kind = Kind.SetTargetPair, t0 = color, t1 = depth, i0 = (int)colorLoad, i1 = (int)colorStore, i2 = (int)depthLoad, i3 = (int)depthStore });

    /// <summary>Binds one target, colour and its own depth, with these actions.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction load, RenderBufferStoreAction store) =>
        SetRenderTarget(color, load, store, color, load, store);

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        _commands.Add(new Command { kind = Kind.Clear, b0 = clearDepth, b1 = clearColor, v = backgroundColor.ToVector4() });
    public void SetViewport(RectInt viewport) =>
        _commands.Add(new Command { kind = Kind.Viewport, i0 = viewport.x, i1 = viewport.y, i2 = viewport.width, i3 = viewport.height });
    public void EnableScissorRect(RectInt scissor) =>
        _commands.Add(new Command { kind = Kind.Scissor, i0 = scissor.x, i1 = scissor.y, i2 = scissor.width, i3 = scissor.height });
    public void DisableScissorRect() => _commands.Add(new Command { kind = Kind.NoScissor });
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        _commands.Add(new Command { kind = Kind.ViewProjection, m0 = view, m1 = projection });

    public void DrawMesh(IMeshData mesh, Matrix4x4 matrix, IMaterialData material, int subMesh = 0, int pass = 0, PropertyBlock? properties = null) =>
        _commands.Add(new Command { kind = Kind.DrawMesh, o0 = mesh, m0 = matrix, o1 = material, i0 = subMesh, i1 = pass, o2 = properties });

    /// <summary>Draws <paramref name="count"/> instances; vector arrays of <paramref name="properties"/> that the shader takes as inputs arrive per instance.</summary>
    public void DrawMeshInstanced(IMeshData mesh, int subMesh, IMaterialData material, int pass, Matrix4x4[] matrices, int count, PropertyBlock? properties = null) =>
        _commands.Add(new Command { kind = Kind.DrawMeshInstanced, o0 = mesh, i0 = subMesh, o1 = material, i1 = pass, o3 = matrices, i2 = count, o2 = properties });

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> through a material ("_BlitTex" is the source); pass -1 runs every pass.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, IMaterialData? material = null, int pass = -1) =>
        _commands.Add(new Command { kind = Kind.Blit, t0 = source, t1 = destination, o0 = material, i0 = pass });

    public void SetGlobalFloat(string name, float value) => _commands.Add(new Command { kind = Kind.Float, text = name, v = new Vector4(value, 0, 0, 0) });
    public void SetGlobalVector(string name, Vector4 value) => _commands.Add(new Command { kind = Kind.Vector, text = name, v = value });
    public void SetGlobalColor(string name, Color value) => _commands.Add(new Command { kind = Kind.Color, text = name, v = value.ToVector4() });
    public void SetGlobalMatrix(string name, Matrix4x4 value) => _commands.Add(new Command { kind = Kind.Matrix, text = name, m0 = value });
    public void SetGlobalFloatArray(string name, float[] values) => _commands.Add(new Command { kind = Kind.FloatArray, text = name, o0 = values });
    public void SetGlobalVectorArray(string name, Vector4[] values) => _commands.Add(new Command { kind = Kind.VectorArray, text = name, o0 = values });
    public void SetGlobalMatrixArray(string name, Matrix4x4[] values) => _commands.Add(new Command { kind = Kind.MatrixArray, text = name, o0 = values });
    public void SetGlobalTexture(string name, RenderTargetIdentifier texture) => _commands.Add(new Command { kind = Kind.Texture, text = name, t0 = texture });
    public void EnableShaderKeyword(string keyword) => _commands.Add(new Command { kind = Kind.EnableKeyword, text = keyword });
    public void DisableShaderKeyword(string keyword) => _commands.Add(new Command { kind = Kind.DisableKeyword, text = keyword });
}
