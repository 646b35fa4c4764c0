using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Widgets;

/// <summary>
/// A picture filled from the left, as a bar: a one-quad mesh of the picture's pixel size cut at the fill amount in
/// position and in texture coordinates. The picture reaches the shader through the renderer's property block, so
/// fill sprites that share one material each show their own picture.
/// </summary>
public sealed class CSFillSprite : Script
{
    public Material? mat;
    public Texture2D? mPicture;
    /// <summary>Kept for the scripts; nothing reads it.</summary>
    public static bool isReleaseOther = true;
    public float mFillCount;
    public Color mColor = Color.white;
    [NonSerialized] MeshFilter? mMeshFilter;
    [NonSerialized] MeshRenderer? mMeshRenderer;
    [NonSerialized] Mesh? _mesh;
    [NonSerialized] PropertyBlock? _block;
    // The quad every fill sprite writes before its mesh copies it; one per thread, as each engine runs on its own.
    [ThreadStatic] static Vector3[]? verts;
    [ThreadStatic] static Vector2[]? uvs;
    [ThreadStatic] static Color[]? colors;
    [ThreadStatic] static int[]? triangles;

    public Texture2D? Picture
    {
        get => mPicture;
        set
        {
            if (value == mPicture) return;
            mPicture = value;
            Fill();
        }
    }

    public float fillAmount
    {
        get => mFillCount;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (value == mFillCount) return;
            mFillCount = value;
            Fill();
        }
    }

    public Color Color
    {
        get => mColor;
        set
        {
            if (value == mColor) return;
            mColor = value;
            Fill();
        }
    }

    /// <summary>The mesh as last written (tests and diagnostics).</summary>
    internal Mesh? mesh => _mesh;

    protected override void OnStart() => Fill();

    void Fill()
    {
        if (mat is null || mPicture is null) return;
        mMeshFilter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (mMeshRenderer is null)
        {
            mMeshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
            mMeshRenderer.sharedMaterial = mat;
        }
        _block ??= new PropertyBlock();
        _block.SetTexture("_MainTex", mPicture);
        mMeshRenderer.SetPropertyBlock(_block);

        if (verts is not { Length: 4 }) verts = new Vector3[4];
        if (uvs is not { Length: 4 }) uvs = new Vector2[4];
        if (colors is not { Length: 4 }) colors = new Color[4];
        if (triangles is not { Length: 6 }) triangles = [0, 1, 2, 0, 2, 3];
        float w = mPicture.width, h = mPicture.height, f = mFillCount;
        verts[0] = new(0, 0, 0); verts[1] = new(0, h, 0); verts[2] = new(f * w, h, 0); verts[3] = new(f * w, 0, 0);
        uvs[0] = new(0, 0); uvs[1] = new(0, 1); uvs[2] = new(f, 1); uvs[3] = new(f, 0);
        colors[0] = colors[1] = colors[2] = colors[3] = mColor;

        _mesh = mMeshFilter.sharedMesh as Mesh;
        if (_mesh is null) mMeshFilter.sharedMesh = _mesh = new Mesh(name + " fill");
        _mesh.vertices = Copy(_mesh.vertices, verts);
        _mesh.colors = Copy(_mesh.colors, colors);
        _mesh.uv = Copy(_mesh.uv, uvs);
        _mesh.SetTriangles(Copy(_mesh.GetTriangles(0), triangles), 0);
        _mesh.normals = Copy(_mesh.normals, verts);
    }

    static T[] Copy<T>(T[] own, T[] source)
    {
        if (own.Length != source.Length) own = new T[source.Length];
        Array.Copy(source, own, source.Length);
        return own;
    }

    protected override void OnDestroyed()
    {
        if (mMeshFilter is not null) mMeshFilter.sharedMesh = null;
        if (_mesh is not null) Destroy(_mesh);
    }
}
