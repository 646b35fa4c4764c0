using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Shader values that override a material's for one renderer or one draw: floats, vectors, matrices, textures and
/// arrays. Vector arrays of an instanced draw that the shader declares as vertex inputs become per-instance data.
/// </summary>
public sealed class PropertyBlock
{
    internal readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Matrix4x4> Matrices = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, ITextureData?> Textures = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, uint> TextureIds = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float[]> FloatArrays = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4[]> VectorArrays = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Matrix4x4[]> MatrixArrays = new(StringComparer.Ordinal);

    /// <summary>Grows with every change, so a draw can tell whether bound values are stale.</summary>
    public int version { get; private set; }

    public bool isEmpty => Floats.Count + Vectors.Count + Matrices.Count + Textures.Count + TextureIds.Count +
        FloatArrays.Count + VectorArrays.Count + MatrixArrays.Count == 0;

    public void SetFloat(string name, float value) { Floats[name] = value; version++; }
    public void SetInt(string name, int value) { Floats[name] = value; version++; }
    public void SetVector(string name, Vector4 value) { Vectors[name] = value; version++; }
    public void SetColor(string name, Color value) { Vectors[name] = value.ToVector4(); version++; }
    public void SetMatrix(string name, Matrix4x4 value) { Matrices[name] = value; version++; }
    public void SetTexture(string name, ITextureData? value) { Textures[name] = value; version++; }
    /// <summary>Binds a render texture's colour under a sampler name.</summary>
    public void SetTexture(string name, RenderTexture value) { value.Create(); TextureIds[name] = value.colorTextureId; version++; }
    public void SetFloatArray(string name, float[] values) { FloatArrays[name] = values; version++; }
    public void SetVectorArray(string name, Vector4[] values) { VectorArrays[name] = values; version++; }
    public void SetMatrixArray(string name, Matrix4x4[] values) { MatrixArrays[name] = values; version++; }

    // By property id (Shader.PropertyToID): the id names the same entry as its name.
    public void SetFloat(int id, float value) => SetFloat(Rendering.ShaderIds.NameOf(id), value);
    public void SetVector(int id, Vector4 value) => SetVector(Rendering.ShaderIds.NameOf(id), value);
    public void SetColor(int id, Color value) => SetColor(Rendering.ShaderIds.NameOf(id), value);
    public void SetFloatArray(int id, float[] values) => SetFloatArray(Rendering.ShaderIds.NameOf(id), values);
    public void SetVectorArray(int id, Vector4[] values) => SetVectorArray(Rendering.ShaderIds.NameOf(id), values);
    public float GetFloat(int id) => GetFloat(Rendering.ShaderIds.NameOf(id));
    public Vector4 GetVector(int id) => GetVector(Rendering.ShaderIds.NameOf(id));

    public float GetFloat(string name) => Floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => Vectors.GetValueOrDefault(name);
    public Matrix4x4 GetMatrix(string name) => Matrices.GetValueOrDefault(name, Matrix4x4.Identity);
    public Vector4[]? GetVectorArray(string name) => VectorArrays.GetValueOrDefault(name);
    public float[]? GetFloatArray(string name) => FloatArrays.GetValueOrDefault(name);
    public Matrix4x4[]? GetMatrixArray(string name) => MatrixArrays.GetValueOrDefault(name);
    public ITextureData? GetTexture(string name) => Textures.GetValueOrDefault(name);

    public bool HasProperty(string name) => Floats.ContainsKey(name) || Vectors.ContainsKey(name) || Matrices.ContainsKey(name) ||
        Textures.ContainsKey(name) || TextureIds.ContainsKey(name) || FloatArrays.ContainsKey(name) ||
        VectorArrays.ContainsKey(name) || MatrixArrays.ContainsKey(name);

    public void Clear()
    {
        Floats.Clear(); Vectors.Clear(); Matrices.Clear(); Textures.Clear(); TextureIds.Clear();
        FloatArrays.Clear(); VectorArrays.Clear(); MatrixArrays.Clear();
        version++;
    }

    public void CopyFrom(PropertyBlock other)
    {
        Clear();
        foreach (var p in other.Floats) Floats[p.Key] = p.Value;
        foreach (var p in other.Vectors) Vectors[p.Key] = p.Value;
        foreach (var p in other.Matrices) Matrices[p.Key] = p.Value;
        foreach (var p in other.Textures) Textures[p.Key] = p.Value;
        foreach (var p in other.TextureIds) TextureIds[p.Key] = p.Value;
        foreach (var p in other.FloatArrays) FloatArrays[p.Key] = p.Value;
        foreach (var p in other.VectorArrays) VectorArrays[p.Key] = p.Value;
        foreach (var p in other.MatrixArrays) MatrixArrays[p.Key] = p.Value;
        version++;
    }
}
