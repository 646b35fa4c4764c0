using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Shader values and keywords that every draw sees unless its material or property block sets its own. They
/// persist across cameras and frames until changed, and can be read back. One set per world.
/// </summary>
public sealed class ShaderGlobals
{
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public static ShaderGlobals current => World.Current.GetSystem<ShaderGlobals>();

    /// <summary>The values themselves, bound before each draw's material values.</summary>
    public PropertyBlock values { get; } = new();

    /// <summary>Grows whenever a keyword changes, so cached variant choices know they are stale.</summary>
    public int keywordVersion { get; private set; }

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) keywordVersion++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) keywordVersion++; }
    public void SetKeyword(string keyword, bool on) { if (on) EnableKeyword(keyword); else DisableKeyword(keyword); }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetFloat(string name, float value) => values.SetFloat(name, value);
    public void SetInt(string name, int value) => values.SetInt(name, value);
    public void SetVector(string name, Vector4 value) => values.SetVector(name, value);
    public void SetColor(string name, Color value) => values.SetColor(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => values.SetMatrix(name, value);
    public void SetTexture(string name, ITextureData? value) => values.SetTexture(name, value);
    public void SetTexture(string name, RenderTexture value) => values.SetTexture(name, value);
    public void SetFloatArray(string name, float[] v) => values.SetFloatArray(name, v);
    public void SetVectorArray(string name, Vector4[] v) => values.SetVectorArray(name, v);
    public void SetMatrixArray(string name, Matrix4x4[] v) => values.SetMatrixArray(name, v);

    public float GetFloat(string name) => values.GetFloat(name);
    public Vector4 GetVector(string name) => values.GetVector(name);
    public Matrix4x4 GetMatrix(string name) => values.GetMatrix(name);
}
