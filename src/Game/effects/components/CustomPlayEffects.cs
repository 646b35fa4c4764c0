using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;

namespace Framework;

/// <summary>
/// Plays material properties of one renderer over the timed cycle of <see cref="WaitAgaindUpdate"/> through the
/// renderer's property block, gives the renderer its sorting order at the first start and can turn it towards the
/// camera. It advances while its renderer is seen, and always through its delay: the delay hides the renderer, so a
/// visibility test there would keep it hidden for good.
/// </summary>
public class CustomPlayEffects : WaitAgaindUpdate
{
    public enum RendererMode { Mesh = 0, Billboard = 1, StretchedBillboard = 2 }

    PropertyBlock? propertyBlock;
    public int uiLayerMask;
    public Renderer? mRenderer;
    /// <summary>Property ids by name, shared by every player of the run.</summary>
    public static readonly Dictionary<string, int> fresnelColorID = new(StringComparer.Ordinal);
    public bool isUI;
    public List<CustomPlayEffectsMaterialFloat> allFloat = new();
    public List<CustomPlayEffectsMaterialRange> allRange = new();
    public List<CustomPlayEffectsMaterialVector> allVector = new();
    public List<CustomPlayEffectsMaterialColor> allColor = new();
    public List<CustomPlayEffectsMaterialTexture> allTexture = new();
    public int m_SortingOrder;
    public RendererMode m_RendererMode;
    public float billboardRotation;
    public Vector3 stretchedBillboardAddRotation = new(90, 0, 0);
    public Vector3 stretchedBillboardRotationAxis = new(1, 0, 0);
    [NonSerialized] public CustomPlayEffectsMateriaItem[]? allItem;
    [NonSerialized] public bool isStart;
    [NonSerialized] public Camera? uiCamera, mainCamera, minValueCamera;

    public RendererMode rendererMode => m_RendererMode;

    public PropertyBlock PropertyBlock => propertyBlock ??= new PropertyBlock();

    protected override void OnUpdate()
    {
        // The delay runs whatever the visibility: the delay's own hiding would otherwise stop it for good.
        bool waiting = funcEnum is FuncEnum.NULL or FuncEnum.UpdateWait;
        if (waiting || (mRenderer is not null && mRenderer.isVisible)) OnUpdate(Time.deltaTime);
    }

    protected override void OnEnable()
    {
        if (isStart) AgainPlay();
        else OnStart();
    }

    protected override void OnStart()
    {
        mRenderer ??= GetComponent<Renderer>();
        if (isStart) return;
        isStart = true;
        if (mRenderer is not null) mRenderer.sortingOrder = m_SortingOrder;
        funcEnum = FuncEnum.UpdateWait;
        ResolveIds(allFloat, "");
        ResolveIds(allRange, "");
        ResolveIds(allVector, "");
        ResolveIds(allColor, "");
        ResolveIds(allTexture, "_ST");
        var open = new List<CustomPlayEffectsMateriaItem>();
        foreach (var i in allFloat) if (i.isOpen) open.Add(i);
        foreach (var i in allRange) if (i.isOpen) open.Add(i);
        foreach (var i in allVector) if (i.isOpen) open.Add(i);
        foreach (var i in allColor) if (i.isOpen) open.Add(i);
        foreach (var i in allTexture) if (i.isOpen) open.Add(i);
        allItem = open.ToArray();
        AgainPlay();
    }

    static void ResolveIds<T>(List<T> items, string suffix) where T : CustomPlayEffectsMateriaItem
    {
        foreach (var item in items)
        {
            if (!fresnelColorID.TryGetValue(item.name, out int id))
                fresnelColorID[item.name] = id = Shader.PropertyToID(item.name + suffix);
            item.key = id;
        }
    }

    public override void AgainPlay()
    {
        isRun = true;
        if (m_Delay > 0) funcEnum = FuncEnum.UpdateWait;
        else
        {
            if (mRenderer is not null) mRenderer.enabled = true;
            funcEnum = FuncEnum.UpdateRun;
        }
        SetTimeZero();
        mRenderer ??= GetComponent<Renderer>();
        if (allItem is not null)
            foreach (var item in allItem) item.Start(PropertyBlock);
        mRenderer?.SetPropertyBlock(PropertyBlock);
        OnUpdate(0);
    }

    public override void Wait()
    {
        if (mRenderer is not null) mRenderer.enabled = false;
    }

    public override void EndWait()
    {
        UpdateRun(0);
        if (mRenderer is not null) mRenderer.enabled = true;
    }

    public override void Run()
    {
        var block = PropertyBlock;
        block.Clear();
        float t = NowTime / m_LifeTime, T = allTime / m_LifeTime;
        Orient();
        if (allItem is not null)
            foreach (var item in allItem) item.SetValue(block, t, T);
        mRenderer?.SetPropertyBlock(block);
    }

    public override void End()
    {
        SetTimeZero();
        Run();
        isRun = false;
        if (mRenderer is not null) mRenderer.enabled = false;
    }

    /// <summary>Puts the values at time 0 without ending the play (the transform player's billboard roll on disabling).</summary>
    public void NowDisable()
    {
        SetTimeZero();
        func(0);
    }

    protected override void OnDisable()
    {
        SetTimeZero();
        func(0);
        End();
        PropertyBlock.Clear();
        mRenderer?.SetPropertyBlock(PropertyBlock);
    }

    protected override void OnDestroyed()
    {
        End();
        PropertyBlock.Clear();
        if (mRenderer.IsAlive()) mRenderer!.SetPropertyBlock(PropertyBlock);
    }

    void Orient()
    {
        if (m_RendererMode == RendererMode.Mesh) return;
        var camera = GetCamera();
        if (camera is null) return;
        var cameraRotation = camera.transform.rotation;
        if (m_RendererMode == RendererMode.Billboard)
            transform.rotation = BillboardRotation(transform.position, cameraRotation, billboardRotation);
        else
        {
            var axis = transform.parent is { } parent ? parent.forward : Vector3.UnitZ;
            transform.rotation = StretchedRotation(transform.position, camera.transform.position, axis);
        }
    }

    /// <summary>Faces the camera's view with the camera's up, turned half round about y and rolled by <paramref name="roll"/> degrees.</summary>
    public static Quaternion BillboardRotation(Vector3 position, Quaternion cameraRotation, float roll)
    {
        var target = Vector3.Transform(-Vector3.UnitZ, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var look = Rotations.LookRotation(position + target - position, up);
        return look * Rotations.Euler(0, 180, 0) * Rotations.Euler(0, 0, roll);
    }

    /// <summary>
    /// Turns about <paramref name="axis"/> to face the camera. Near the axis the along-part is held at 0.9998 of the
    /// direction with its sign kept, so a camera behind the axis turns the other way rather than flipping.
    /// </summary>
    public static Quaternion StretchedRotation(Vector3 position, Vector3 cameraPosition, Vector3 axis)
    {
        var dir = Vector3.Normalize(cameraPosition - position);
        float d = Vector3.Dot(axis, dir);
        if (MathF.Abs(d) >= 0.9999f) d = MathF.CopySign(0.9998f, d);
        var along = axis * d;
        var across = dir - along;
        var up = d > 0 ? Vector3.Cross(along, across) : Vector3.Cross(across, along);
        return Rotations.LookRotation(across, up) * Rotations.Euler(180, 0, 0);
    }

    /// <summary>The camera the billboard faces: UI camera, main camera, then the deepest camera of the scene; cached.</summary>
    public Camera? GetCamera()
    {
        Camera? found = null;
        if (isUI)
        {
            if (uiCamera.IsAlive()) found = uiCamera;
            else if (GetComponentInParent<Canvas>() is { } canvas) found = canvas.worldCamera;
            else
            {
                var root = transform;
                while (root.parent is not null) root = root.parent;
                var cameras = root.gameObject.GetComponentsInChildren<Camera>();
                if (cameras.Length == 1) found = uiCamera = cameras[0];
                else
                {
                    int mask = uiLayerMask != 0 ? uiLayerMask : 1 << gameObject.layer;
                    foreach (var c in cameras)
                        if ((c.cullingMask & mask) == mask) { found = uiCamera = c; break; }
                }
            }
        }
        if (found is null)
        {
            if (!mainCamera.IsAlive()) mainCamera = Camera.main;
            found = mainCamera;
        }
        if (found is null)
        {
            if (!minValueCamera.IsAlive())
            {
                Camera? best = null;
                float depth = float.NegativeInfinity;
                foreach (var c in Camera.allCameras)
                    if (c.depth > depth) { best = c; depth = c.depth; }
                minValueCamera = best;
            }
            found = minValueCamera;
        }
        return found;
    }
}
