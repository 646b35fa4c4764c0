using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// The drawing side of one cone burst: the instancing material, the instance matrices and the per-instance values, in
/// chunks of at most the device's instance limit, all made once and refilled in place.
/// </summary>
public class EffectXiFengCiRender
{
    public const string DefaultShader = "SRP/Effect/XiFengCiRender";

    /// <summary>Up to the device's limit of instances with their own matrices, values and block.</summary>
    public sealed class Chunk(int capacity)
    {
        public readonly Matrix4x4[] matrices = new Matrix4x4[capacity];
        public readonly Vector4[] pos = new Vector4[capacity];
        public readonly Vector4[] angle = new Vector4[capacity];
        public readonly float[] alpha = new float[capacity];
        public readonly PropertyBlock block = new();
        public int count;
    }

    public Camera? renderCamera;
    public Material? material;
    /// <summary>The drawn mesh: the asset's, or a unit quad when the asset names none.</summary>
    public IMeshData? effectMesh;
    public Matrix4x4[] matrix4X4s = [];
    public readonly List<Chunk> chunks = new();

    protected virtual EffectXiFengCiBuffer buffer => EffectXiFengCiBuffer.Instance;

    /// <summary>Makes the material of the built-in shader when there is none yet and the matrices for <paramref name="matrixCount"/> instances.</summary>
    public void InitMesh(Mesh? mesh, int matrixCount)
    {
        if (material is null) material = MaterialOf(DefaultShader);
        MakeArrays(matrixCount);
        renderCamera ??= Camera.main;
        effectMesh = (IMeshData?)mesh ?? BuiltInMesh.Quad;
    }

    protected static Material MaterialOf(string shaderName)
    {
        var shader = ShaderEx.Find(shaderName);
        if (shader is null) Log.Error($"cone burst: no shader {shaderName}; it draws nothing");
        return new Material(shader?.name ?? shaderName, shaderName);
    }

    protected void MakeArrays(int matrixCount)
    {
        matrix4X4s = new Matrix4x4[Math.Max(0, matrixCount)];
        chunks.Clear();
        for (int left = matrixCount; left > 0; left -= Graphics.maxInstanceCount)
            chunks.Add(new Chunk(Math.Min(left, Graphics.maxInstanceCount)));
    }

    public void SetShareProPerperty(Vector3 size, float startRotationY, Texture2D? texture, Color tintColor, float clip)
    {
        if (material is null) return;
        material.SetVector("_Size", new Vector4(size, 0));
        material.SetFloat("_StartRotationY", startRotationY);
        material.SetTexture("_MainTex", texture);
        material.SetColor("_TintColor", tintColor);
        material.SetFloat("_Clip", clip);
    }

    public void InitPos(Matrix4x4 matrix)
    {
        Array.Fill(matrix4X4s, matrix);
        foreach (var c in chunks) Array.Fill(c.matrices, matrix);
    }

    /// <summary>Copies the per-instance lists into the chunks' arrays and binds them under "_Angle", "_EffectAlpha" and "_Pos".</summary>
    public void SetProperty(XiFengCiProperty propertyList)
    {
        int start = 0;
        foreach (var c in chunks)
        {
            int n = Math.Clamp(propertyList.propertyPos.Count - start, 0, c.pos.Length);
            for (int i = 0; i < n; i++)
            {
                c.pos[i] = propertyList.propertyPos[start + i];
                c.angle[i] = propertyList.propertyAngle[start + i];
                c.alpha[i] = propertyList.propertyAlpha[start + i];
            }
            c.count = n;
            c.block.SetVectorArray("_Angle", c.angle);
            c.block.SetFloatArray("_EffectAlpha", c.alpha);
            c.block.SetVectorArray("_Pos", c.pos);
            start += c.pos.Length;
        }
    }

    public void UpdateCommandBuffer(string eid, XiFengCiProperty propertyList)
    {
        SetProperty(propertyList);
        buffer.AddCommandBuffer(eid, this);
    }

    public void ResetCommandBuffer(string eid) => buffer.RemoveCommandBuffer(eid);
}
