using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using TQ.FwGame;

namespace TQ.Render;

/// <summary>
/// The scene's sky of three layers (the static sky, the far clouds, the near clouds), each a material with a
/// texture "_SkyTex" and parameters "_SkyParams". A blend to new layers runs on the helper's own task scheduler,
/// one step a frame: the parameters move linearly and the new texture fades in through "_SkyTexNext" and
/// "_SkyBlend", and at the end the new texture and parameters are the layer's own.
/// </summary>
public class SkyboxHelper : Script
{
    /// <summary>One sky layer's look: its texture and its parameters (rows, texture index, offset, scale).</summary>
    public sealed class SkyInfo
    {
        public Texture2D? skyTex;
        public Vector4 skyParams;
    }

    public Material? staticSky;
    public Material? farCloud;
    public Material? nearCloud;

    sealed class Current { public SkyboxHelper? helper; }

    /// <summary>The live sky of the loaded scenes, or none.</summary>
    public static SkyboxHelper? instance
    {
        get
        {
            var slot = World.Current.GetSystem<Current>();
            return slot.helper.IsAlive() ? slot.helper : null;
        }
    }

    TaskQueuedScheduler? _scheduler;

    protected override void OnWake() => World.Current.GetSystem<Current>().helper = this;

    protected override void OnDestroyed()
    {
        var slot = World.Current.GetSystem<Current>();
        if (slot.helper == this) slot.helper = null;
    }

    /// <summary>Queues a blend of the scene sky's three layers to the given looks over <paramref name="duration"/> seconds; nothing without a sky.</summary>
    public static void BlendToSkybox(SkyInfo staticSky, SkyInfo farCloud, SkyInfo nearCloud, float duration)
    {
        if (instance is not { } sky) return;
        sky._scheduler ??= sky.gameObject.GetComponent<TaskQueuedScheduler>() ?? sky.gameObject.AddComponent<TaskQueuedScheduler>();
        sky._scheduler.PushAsyncAction(sky.Blend([(sky.staticSky, staticSky), (sky.farCloud, farCloud), (sky.nearCloud, nearCloud)], duration));
    }

    IEnumerator Blend((Material? layer, SkyInfo to)[] layers, float duration)
    {
        var from = new Vector4[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var (layer, to) = layers[i];
            if (layer is null) continue;
            from[i] = layer.GetVector("_SkyParams");
            layer.SetTexture("_SkyTexNext", to.skyTex);
        }
        for (float elapsed = 0; elapsed < duration; elapsed += Time.deltaTime)
        {
            float t = elapsed / duration;
            for (int i = 0; i < layers.Length; i++)
            {
                if (layers[i].layer is not { } layer) continue;
                layer.SetVector("_SkyParams", Vector4.Lerp(from[i], layers[i].to.skyParams, t));
                layer.SetFloat("_SkyBlend", t);
            }
            yield return null;
        }
        foreach (var (layer, to) in layers)
        {
            if (layer is null) continue;
            layer.SetTexture("_SkyTex", to.skyTex);
            layer.SetVector("_SkyParams", to.skyParams);
            layer.SetFloat("_SkyBlend", 0);
        }
    }
}
