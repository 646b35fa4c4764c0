using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.FwGame;

namespace TQ.Render;

/// <summary>
/// The scene's sky: one object with three layers drawn by renderers of their own (the static sky, the far clouds,
/// the near clouds). It stays centred on the main camera, and its layers change at once or by a timed cross-blend
/// queued on its own task scheduler, so that several sky changes asked for in a row play one after another.
/// A blending layer keeps its current sky in "_SkyTex"/"_SkyParams", takes the new one in "_SkyTex2"/"_SkyParams2"
/// under the keyword "_SKYBLEND_ON", and mixes the two by "_Blend".
/// </summary>
public class SkyboxHelper : Script
{
    /// <summary>One sky layer's look: its texture and the 4-vector handed to the layer's material unchanged.</summary>
    public sealed class SkyInfo
    {
        public Texture2D? skyTex;
        public Vector4 skyParams;
    }

    /// <summary>How far above and below its origin the sky mesh's bounds reach, so it is never culled.</summary>
    public const float BoundsReach = 500;

    public MeshRenderer? staticSkybox;
    public MeshRenderer? farCloud;
    public MeshRenderer? nearCloud;
    [NonSerialized] public TaskQueuedScheduler? queue;

    sealed class Current { public SkyboxHelper? helper; }

    /// <summary>The live sky of the loaded scenes (the last one woken), or none.</summary>
    public static SkyboxHelper? instance
    {
        get
        {
            var slot = World.Current.GetSystem<Current>();
            return slot.helper.IsAlive() ? slot.helper : null;
        }
    }

    protected override void OnWake() => World.Current.GetSystem<Current>().helper = this;

    protected override void OnStart()
    {
        EnsureQueue();
        if (GetComponentInChildren<MeshFilter>() is not { sharedMesh: { } data } filter) return;
        // A shared built-in shape is not ours to change: the sky takes its own copy before writing the bounds.
        if (data is not Mesh mesh)
        {
            mesh = new Mesh(data.name) { vertices = [.. data.vertices], normals = [.. data.normals], uv = [.. data.uv] };
            mesh.triangles = data.GetTriangles(0);
            filter.sharedMesh = mesh;
        }
        var (min, max) = mesh.bounds;
        mesh.bounds = (Vector3.Min(min, new Vector3(0, -BoundsReach, 0)), Vector3.Max(max, new Vector3(0, BoundsReach, 0)));
    }

    protected override void OnUpdate()
    {
        if (Camera.main is { } camera) transform.position = camera.transform.position;
    }

    protected override void OnDestroyed()
    {
        var slot = World.Current.GetSystem<Current>();
        if (slot.helper == this) slot.helper = null;
    }

    TaskQueuedScheduler EnsureQueue() =>
        queue ??= GetComponent<TaskQueuedScheduler>() ?? gameObject.AddComponent<TaskQueuedScheduler>();

    /// <summary>Sets one layer on its own material: as the second sky to blend towards, or as its only sky. False without a renderer or material.</summary>
    public static bool SetSkybox(MeshRenderer? renderer, SkyInfo info, bool blend)
    {
        if (LayerMaterial(renderer) is not { } material) return false;
        if (blend)
        {
            material.EnableKeyword(BlendKeyword);
            material.SetTexture("_SkyTex2", info.skyTex);
            material.SetVector("_SkyParams2", info.skyParams);
            material.SetFloat("_Blend", 0);
        }
        else
        {
            material.DisableKeyword(BlendKeyword);
            material.SetTexture("_SkyTex", info.skyTex);
            material.SetVector("_SkyParams", info.skyParams);
            material.SetTexture("_SkyTex2", null);
        }
        return true;
    }

    /// <summary>Sets how far one layer has blended to its second sky. False without a renderer or material.</summary>
    public static bool SetBlendAmount(MeshRenderer? renderer, float amount)
    {
        if (LayerMaterial(renderer) is not { } material) return false;
        material.SetFloat("_Blend", amount);
        return true;
    }

    public const string BlendKeyword = "_SKYBLEND_ON";

    static Material? LayerMaterial(MeshRenderer? renderer) =>
        renderer.IsAlive() && renderer!.sharedMaterial is Material ? renderer.materials[0] as Material : null;

    /// <summary>Stops every queued and running blend and sets the three layers at once.</summary>
    public void SetSkybox(SkyInfo staticInfo, SkyInfo farCloudInfo, SkyInfo nearCloudInfo)
    {
        EnsureQueue().StopAllTask();
        SetSkybox(staticSkybox, staticInfo, false);
        SetSkybox(farCloud, farCloudInfo, false);
        SetSkybox(nearCloud, nearCloudInfo, false);
    }

    /// <summary>Queues a cross-blend of the three layers to the given looks over <paramref name="duration"/> seconds.</summary>
    public void BlendToSkybox(SkyInfo staticInfo, SkyInfo farCloudInfo, SkyInfo nearCloudInfo, float duration) =>
        EnsureQueue().PushAsyncAction(Blend(staticInfo, farCloudInfo, nearCloudInfo, duration));

    IEnumerator Blend(SkyInfo staticInfo, SkyInfo farCloudInfo, SkyInfo nearCloudInfo, float duration)
    {
        float amount = 0, speed = duration > 0 ? 1 / duration : float.PositiveInfinity;
        SetSkybox(staticSkybox, staticInfo, true);
        SetSkybox(farCloud, farCloudInfo, true);
        SetSkybox(nearCloud, nearCloudInfo, true);
        while (amount < 1)
        {
            amount += speed * Time.deltaTime;
            SetBlendAmount(staticSkybox, amount);
            SetBlendAmount(farCloud, amount);
            SetBlendAmount(nearCloud, amount);
            yield return null;
        }
        SetSkybox(staticSkybox, staticInfo, false);
        SetSkybox(farCloud, farCloudInfo, false);
        SetSkybox(nearCloud, nearCloudInfo, false);
    }
}

/// <summary>Turns its object slowly about its vertical axis.</summary>
public class SkyboxRotate : Script
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 0.1f;

    protected override void OnUpdate()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y + rotateSpeed * Time.deltaTime, e.Z);
    }
}
