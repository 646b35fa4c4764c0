using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Utility;

namespace TQ.Render.Scene;

/// <summary>
/// The grass round the player from <see cref="grassData"/>: after every move of 3 units or more (|dx| + |dz|) it
/// rebuilds a <see cref="xnum"/> × <see cref="ynum"/> window of cells round its position and records one instanced
/// draw into a command buffer that the pipeline runs in the culling camera's after-opaque hook. The component follows
/// the player's world position. This layer has no compute shaders, so <see cref="IsIndirect"/> = true draws every
/// used cell through the per-instance path (the thinning of two cells in three applies only to the per-instance
/// path proper); a switch of the path clears the grass until the next rebuild.
/// </summary>
public sealed class GPUInstancingGrass : Script
{
    public const string BufferName = "GPUInstancingGrass";

    public MGrassData? grassData;
    public Material? GameGrassMat;
    public ITextureData? LightMapTex;
    public float LightMapIntensity = 0.8f;
    public int xnum = 25, ynum = 25;
    public Vector3 pos;
    public Camera? cullingCamera;
    public bool cullingSetted;
    public bool IsIndirect;
    public bool _IsIndirect;
    public GameObject? mainCamera;
    public Transform? mainPlayerTran;
    public PropertyBlock? propertyBlock;
    public Matrix4x4[]? Matrices;
    public Vector4[]? colors;
    public Vector4[]? Attribute;
    public CommandBuffer? buffer;

    bool _loggedIndirect;

    /// <summary>Instances in the recorded draw, and how many rebuilds have run.</summary>
    public int instanceCount { get; private set; }
    public int rebuildCount { get; private set; }

    protected override void OnStart() => OnValidate();

    /// <summary>Publishes the light map and its intensity; the editor's hook after a change, which Lua can call too.</summary>
    public void OnValidate()
    {
        ShaderGlobals.current.SetTexture("_LightMap", LightMapTex);
        ShaderGlobals.current.SetFloat("_GlobalLightMaptIntensity", LightMapIntensity);
    }

    public void SetCulling()
    {
        if (cullingCamera is null && Camera.main is { } main)
        {
            cullingCamera = main;
            cullingSetted = true;
        }
    }

    protected override void OnUpdate()
    {
        if (!mainCamera.IsAlive()) mainCamera = GameObject.FindWithTag("MainCamera");
        if (mainCamera.IsAlive() && !mainPlayerTran.IsAlive())
        {
            var grand = mainCamera!.transform.parent?.parent;
            if (grand is not null) mainPlayerTran = grand.Find("PlayerBody") ?? grand;
        }
        // World position: a player under a moved parent stands where the world says, not at its local offset.
        if (mainPlayerTran.IsAlive()) transform.position = mainPlayerTran!.position;
    }

    protected override void OnLateUpdate()
    {
        if (!cullingSetted) SetCulling();
        if (IsIndirect != _IsIndirect)
        {
            ClearCmdbuffer();
            _IsIndirect = IsIndirect;
        }
        if (grassData is null || GameGrassMat is null || grassData.GrassMat is null || grassData.GrassMesh is null) return;
        if (grassData.grassList.Count == 0 || !App.system.supportsInstancing) return;
        var p = transform.position;
        if (p == pos || MathF.Abs(p.X - pos.X) + MathF.Abs(p.Z - pos.Z) < 3) return;
        if (!cullingCamera.IsAlive() || !cullingCamera!.isActiveAndEnabled)
        {
            ClearCmdbuffer();
            return;
        }
        pos = p;
        if (_IsIndirect) DrawGrass(); else DrawGrass2();
    }

    /// <summary>
    /// The indirect path asks for compute buffers this layer does not have: it draws the window through the
    /// per-instance path with every used cell (no thinning), said once in the log.
    /// </summary>
    public void DrawGrass()
    {
        if (!_loggedIndirect)
        {
            GameLog.Log("GPUInstancingGrass: no compute or indirect draws on this device; the indirect path draws through per-instance data");
            _loggedIndirect = true;
        }
        Build(thin: false);
    }

    public void DrawGrass2() => Build(thin: true);

    void Build(bool thin)
    {
        int size = xnum * ynum;
        propertyBlock ??= new PropertyBlock();
        Matrices ??= new Matrix4x4[size];
        colors ??= new Vector4[size];
        Attribute ??= new Vector4[size];
        int n = 0;
        var list = grassData!.grassList;
        int x0 = (int)pos.X, z0 = (int)pos.Z;
        for (int j = 0; j < xnum; j++)
        for (int k = 0; k < ynum; k++)
        {
            int x = x0 + j - xnum / 2, z = z0 + k - ynum / 2;
            if (x < 0 || z < 0 || x >= MGrassData.GridSize || z >= MGrassData.GridSize) continue;
            int index = MGrassData.IndexOf(x, z);
            if (index >= list.Count) continue;
            var cell = list[index];
            if (cell.id == 0 || (thin && index % 3 == 0) || n >= Matrices.Length) continue;
            Matrices[n] = Matrix4x4.CreateTranslation(cell.pos.X, cell.pos.Y, cell.pos.Z);
            colors[n] = new Vector4(cell.color.r, cell.color.g, cell.color.b, cell.pos.W);
            Attribute[n] = cell.Attribute;
            n++;
        }
        propertyBlock.SetVectorArray("_Color", colors);
        propertyBlock.SetVectorArray("_Attribute", Attribute);
        if (buffer is null)
        {
            buffer = new CommandBuffer(BufferName);
            if (!CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(cullingCamera!, buffer)) { buffer = null; return; }
        }
        buffer.Clear();
        buffer.DrawMeshInstanced(grassData.GrassMesh!, 0, GameGrassMat!, 0, Matrices, n, propertyBlock);
        instanceCount = n;
        rebuildCount++;
    }

    public void ClearGrass2()
    {
        if (buffer is null) return;
        if (cullingCamera.IsAlive()) CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(cullingCamera!, null);
        buffer.Clear();
        buffer = null;
        instanceCount = 0;
    }

    public void ClearCmdbuffer() => ClearGrass2();

    protected override void OnDisable() => ClearCmdbuffer();
    protected override void OnDestroyed() => ClearCmdbuffer();
}
