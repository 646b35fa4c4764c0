using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Graphics;

/// <summary>
/// A mesh's arrays in GPU buffers: a buffer per channel and one index buffer holding every sub-mesh, read through
/// one vertex array for single draws and, once the mesh is drawn instanced, a second one that also reads the
/// per-instance matrices, so an instanced draw only streams its matrices. Uploaded on first use and again
/// whenever the source's version changes.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    static readonly ConditionalWeakTable<IMeshData, GpuMesh> Uploaded = new();

    readonly uint[] _buffers = new uint[9];
    uint _vao, _instancedVao, _indexBuffer, _instanceBuffer;
    bool _instancedVaoStale;
    int _instanceBufferBytes;
    readonly List<uint> _extraInstanceBuffers = new();
    readonly List<int> _extraInstanceBufferBytes = new();
    (int start, int count)[] _subMeshes = [];
    bool _hasColors, _hasNormals, _hasTangents, _hasUv, _hasUv2, _hasUv3, _hasBones;

    GpuMesh() { }

    public int version { get; private set; } = -1;
    int _vertexVersion;
    public int vertexCount { get; private set; }
    public int subMeshCount => _subMeshes.Length;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, refreshed when it changed since.</summary>
    public static GpuMesh For(IMeshData mesh)
    {
        var gpu = Uploaded.GetValue(mesh, static _ => new GpuMesh());
        if (gpu.version != mesh.version) gpu.Upload(mesh);
        else if (gpu._vertexVersion != mesh.vertexVersion) gpu.UploadPositions(mesh);
        return gpu;
    }

    /// <summary>Frees the uploaded copy of <paramref name="mesh"/>, if there is one; a later draw uploads it anew.</summary>
    public static void Release(IMeshData mesh)
    {
        if (!Uploaded.TryGetValue(mesh, out var gpu)) return;
        Uploaded.Remove(mesh);
        gpu.Dispose();
    }

    void Upload(IMeshData mesh)
    {
        if (_vao == 0)
        {
            fixed (uint* vao = &_vao) Gl.GenVertexArrays(1, vao);
            fixed (uint* b = _buffers) Gl.GenBuffers(_buffers.Length, b);
            fixed (uint* ib = &_indexBuffer) Gl.GenBuffers(1, ib);
        }
        Gl.BindVertexArray(_vao);
        int n = mesh.vertices.Length;
        vertexCount = n;
        Channel<Vector3>(0, VertexAttributes.Position, mesh.vertices, 3, n);
        _hasUv = Channel<Vector2>(1, VertexAttributes.TexCoord, mesh.uv, 2, n);
        _hasNormals = Channel<Vector3>(2, VertexAttributes.Normal, mesh.normals, 3, n);
        _hasColors = Channel<Color>(3, VertexAttributes.Color, mesh.colors, 4, n);
        _hasTangents = Channel<Vector4>(4, VertexAttributes.Tangent, mesh.tangents, 4, n);
        _hasUv2 = Channel<Vector2>(5, VertexAttributes.TexCoord2, mesh.uv2, 2, n);
        _hasUv3 = Channel<Vector2>(8, VertexAttributes.TexCoord3, mesh.uv3, 2, n);
        _hasBones = UploadBones(mesh, n);

        int total = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) total += mesh.GetTriangles(s).Length;
        var indices = new uint[total];
        _subMeshes = new (int, int)[mesh.subMeshCount];
        int at = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            foreach (var i in tris)
            {
                if ((uint)i >= (uint)n) throw new ArgumentException($"mesh {mesh.name}: index {i} outside {n} vertices");
                indices[at++] = (uint)i;
            }
            _subMeshes[s] = (at - tris.Length, tris.Length);
        }
        Gl.BindBuffer(Gl.ElementArrayBuffer, _indexBuffer);
        fixed (uint* p = indices) Gl.BufferData(Gl.ElementArrayBuffer, indices.Length * sizeof(uint), p, Gl.StaticDraw);
        Gl.BindVertexArray(0);
        _instancedVaoStale = true;
        version = mesh.version;
        _vertexVersion = mesh.vertexVersion;
    }

    /// <summary>Rewrites the position buffer in place; the count and every other channel are as uploaded.</summary>
    void UploadPositions(IMeshData mesh)
    {
        var positions = mesh.vertices;
        if (positions.Length != vertexCount) { Upload(mesh); return; }
        Gl.BindBuffer(Gl.ArrayBuffer, _buffers[0]);
        fixed (Vector3* p = positions) Gl.BufferSubData(Gl.ArrayBuffer, 0, positions.Length * sizeof(Vector3), p);
        Gl.BindBuffer(Gl.ArrayBuffer, 0);
        _vertexVersion = mesh.vertexVersion;
    }

    bool Channel<T>(int slot, uint location, T[] data, int components, int vertexCount) where T : unmanaged
    {
        bool present = data.Length == vertexCount && vertexCount > 0;
        if (!present) { Gl.DisableVertexAttribArray(location); return false; }
        Gl.BindBuffer(Gl.ArrayBuffer, _buffers[slot]);
        fixed (T* p = data) Gl.BufferData(Gl.ArrayBuffer, data.Length * sizeof(T), p, Gl.StaticDraw);
        Gl.VertexAttribPointer(location, components, Gl.Float, 0, 0, 0);
        Gl.EnableVertexAttribArray(location);
        return true;
    }

    bool UploadBones(IMeshData mesh, int n)
    {
        var weights = mesh is ISkinnedMeshData skinned ? skinned.boneWeights : [];
        if (weights.Length != n || n == 0)
        {
            Channel<Vector4>(6, VertexAttributes.BoneIndices, [], 4, n);
            Channel<Vector4>(7, VertexAttributes.BoneWeights, [], 4, n);
            return false;
        }
        var indices = new Vector4[n];
        var amounts = new Vector4[n];
        for (int v = 0; v < n; v++)
        {
            var w = weights[v];
            indices[v] = new Vector4(w.boneIndex0, w.boneIndex1, w.boneIndex2, w.boneIndex3);
            amounts[v] = new Vector4(w.weight0, w.weight1, w.weight2, w.weight3);
        }
        Channel(6, VertexAttributes.BoneIndices, indices, 4, n);
        Channel(7, VertexAttributes.BoneWeights, amounts, 4, n);
        return true;
    }

    // Channels a mesh lacks read these constants, so shaders can use them unconditionally.
    void SetMissingDefaults()
    {
        if (!_hasColors) Gl.VertexAttrib4f(VertexAttributes.Color, 1, 1, 1, 1);
        if (!_hasNormals) Gl.VertexAttrib4f(VertexAttributes.Normal, 0, 0, -1, 0);
        if (!_hasTangents) Gl.VertexAttrib4f(VertexAttributes.Tangent, 1, 0, 0, 1);
        if (!_hasUv) Gl.VertexAttrib4f(VertexAttributes.TexCoord, 0, 0, 0, 0);
        if (!_hasUv2) Gl.VertexAttrib4f(VertexAttributes.TexCoord2, 0, 0, 0, 0);
        if (!_hasUv3) Gl.VertexAttrib4f(VertexAttributes.TexCoord3, 0, 0, 0, 0);
        // Without weights every vertex follows bone 0 alone.
        if (!_hasBones)
        {
            Gl.VertexAttrib4f(VertexAttributes.BoneIndices, 0, 0, 0, 0);
            Gl.VertexAttrib4f(VertexAttributes.BoneWeights, 1, 0, 0, 0);
        }
    }

    /// <summary>Draws one sub-mesh with the bound program.</summary>
    public void Draw(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length) return;
        var (start, count) = _subMeshes[subMesh];
        Gl.BindVertexArray(_vao);
        SetMissingDefaults();
        Gl.VertexAttrib4f(VertexAttributes.InstanceTransform, 1, 0, 0, 0);
        Gl.VertexAttrib4f(VertexAttributes.InstanceTransform + 1, 0, 1, 0, 0);
        Gl.VertexAttrib4f(VertexAttributes.InstanceTransform + 2, 0, 0, 1, 0);
        Gl.VertexAttrib4f(VertexAttributes.InstanceTransform + 3, 0, 0, 0, 1);
        Gl.DrawElements(Gl.Triangles, count, Gl.UnsignedInt, start * sizeof(uint));
        Gl.BindVertexArray(0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a sub-mesh, each with its own object-to-world matrix and, for
    /// every entry of <paramref name="perInstance"/>, a vec4 input at the given location.
    /// </summary>
    public void DrawInstanced(int subMesh, ReadOnlySpan<Matrix4x4> matrices, int count, ReadOnlySpan<(int location, Vector4[] values)> perInstance)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length || count <= 0) return;
        count = Math.Min(count, matrices.Length);
        var (start, indexCount) = _subMeshes[subMesh];
        Gl.BindVertexArray(InstancedVertexArray());
        SetMissingDefaults();
        Stream(_instanceBuffer, ref _instanceBufferBytes, matrices[..count]);
        for (int a = 0; a < perInstance.Length; a++)
        {
            var (location, values) = perInstance[a];
            if (location < 0 || values.Length < count) continue;
            while (_extraInstanceBuffers.Count <= a)
            {
                uint b;
                Gl.GenBuffers(1, &b);
                _extraInstanceBuffers.Add(b);
                _extraInstanceBufferBytes.Add(0);
            }
            int bytes = _extraInstanceBufferBytes[a];
            Stream(_extraInstanceBuffers[a], ref bytes, values.AsSpan(0, count));
            _extraInstanceBufferBytes[a] = bytes;
            Gl.VertexAttribPointer((uint)location, 4, Gl.Float, 0, 0, 0);
            Gl.EnableVertexAttribArray((uint)location);
            Gl.VertexAttribDivisor((uint)location, 1);
        }
        Gl.DrawElementsInstanced(Gl.Triangles, indexCount, Gl.UnsignedInt, start * sizeof(uint), count);
        foreach (var (location, values) in perInstance)
        {
            if (location < 0 || values.Length < count) continue;
            Gl.VertexAttribDivisor((uint)location, 0);
            Gl.DisableVertexAttribArray((uint)location);
        }
        Gl.BindVertexArray(0);
    }

    /// <summary>
    /// The vertex array of instanced draws: the mesh's channels as uploaded, its index buffer, and the instance
    /// buffer read as four vec4 columns per instance. Made on the first instanced draw and after every upload.
    /// </summary>
    uint InstancedVertexArray()
    {
        if (_instancedVao != 0 && !_instancedVaoStale) return _instancedVao;
        if (_instancedVao == 0) fixed (uint* vao = &_instancedVao) Gl.GenVertexArrays(1, vao);
        if (_instanceBuffer == 0) fixed (uint* b = &_instanceBuffer) Gl.GenBuffers(1, b);
        Gl.BindVertexArray(_instancedVao);
        Attach(0, VertexAttributes.Position, 3, true);
        Attach(1, VertexAttributes.TexCoord, 2, _hasUv);
        Attach(2, VertexAttributes.Normal, 3, _hasNormals);
        Attach(3, VertexAttributes.Color, 4, _hasColors);
        Attach(4, VertexAttributes.Tangent, 4, _hasTangents);
        Attach(5, VertexAttributes.TexCoord2, 2, _hasUv2);
        Attach(8, VertexAttributes.TexCoord3, 2, _hasUv3);
        Attach(6, VertexAttributes.BoneIndices, 4, _hasBones);
        Attach(7, VertexAttributes.BoneWeights, 4, _hasBones);
        Gl.BindBuffer(Gl.ElementArrayBuffer, _indexBuffer);
        Gl.BindBuffer(Gl.ArrayBuffer, _instanceBuffer);
        for (uint c = 0; c < 4; c++)
        {
            uint loc = VertexAttributes.InstanceTransform + c;
            Gl.VertexAttribPointer(loc, 4, Gl.Float, 0, sizeof(Matrix4x4), (nint)(c * 16));
            Gl.EnableVertexAttribArray(loc);
            Gl.VertexAttribDivisor(loc, 1);
        }
        _instancedVaoStale = false;
        return _instancedVao;
    }

    void Attach(int slot, uint location, int components, bool present)
    {
        if (!present || vertexCount == 0) { Gl.DisableVertexAttribArray(location); return; }
        Gl.BindBuffer(Gl.ArrayBuffer, _buffers[slot]);
        Gl.VertexAttribPointer(location, components, Gl.Float, 0, 0, 0);
        Gl.EnableVertexAttribArray(location);
    }

    static void Stream<T>(uint buffer, ref int capacityBytes, ReadOnlySpan<T> data) where T : unmanaged
    {
        Gl.BindBuffer(Gl.ArrayBuffer, buffer);
        int bytes = data.Length * sizeof(T);
        fixed (T* p = data)
        {
            if (bytes > capacityBytes) { Gl.BufferData(Gl.ArrayBuffer, bytes, p, Gl.DynamicDraw); capacityBytes = bytes; }
            else Gl.BufferSubData(Gl.ArrayBuffer, 0, bytes, p);
        }
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        fixed (uint* b = _buffers) Gl.DeleteBuffers(_buffers.Length, b);
        fixed (uint* b = &_indexBuffer) Gl.DeleteBuffers(1, b);
        fixed (uint* b = &_instanceBuffer) if (_instanceBuffer != 0) Gl.DeleteBuffers(1, b);
        foreach (var extra in _extraInstanceBuffers) { uint b = extra; Gl.DeleteBuffers(1, &b); }
        fixed (uint* v = &_vao) Gl.DeleteVertexArrays(1, v);
        if (_instancedVao != 0) fixed (uint* v = &_instancedVao) Gl.DeleteVertexArrays(1, v);
        _vao = 0;
        _instancedVao = 0;
        version = -1;
    }
}
