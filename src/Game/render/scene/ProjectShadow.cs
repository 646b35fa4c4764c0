using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>
/// A projected blob shadow: <see cref="projectCamera"/> renders the scene with a replacement shader chosen by the
/// "RenderType" tag into a 512 × 512 single-channel target (objects whose type the shader does not offer stay out),
/// and the projector carries a material with that target as "_ShadowTex" and "_Strength", which both pipelines draw
/// over the opaque objects inside the projector's frustum ("ZR/ProjectShadow" darkens them). The shadow camera runs
/// exactly while <see cref="mainCamera"/> is enabled.
/// </summary>
public sealed class ProjectShadow : Script
{
    public const int Size = 512;

    public float shadowStrength = 0.5f;
    public string? projectShader;
    public string? cameraReplaceShader;
    public Camera? mainCamera;
    public Camera? projectCamera;
    public Projector? projector;
    public Material? material;
    public RenderTexture? rtt;

    protected override void OnStart()
    {
        rtt = new RenderTexture(new RenderTextureDescriptor(Size, Size, RenderTextureFormat.R8, 0), "ProjectShadow");
        if (projectShader is { Length: > 0 })
        {
            material = new Material(projectShader, "ProjectShadow");
            // Drawn over the receivers the projector covers: blended by the shadow's alpha, leaving their depth as it is.
            material.SetFloat("_SrcBlend", 5);
            material.SetFloat("_DstBlend", 10);
            material.SetFloat("_ZWrite", 0);
            material.SetFloat("_Strength", shadowStrength);
            material.SetRenderTexture("_ShadowTex", rtt);
        }
        if (projectCamera is not null)
        {
            if (cameraReplaceShader is { Length: > 0 }) projectCamera.SetReplacementShader(cameraReplaceShader, "RenderType");
            projectCamera.targetTexture = rtt;
        }
        if (projector is not null)
        {
            projector.aspectRatio = projectCamera?.aspect ?? 1;
            projector.material = material;
        }
    }

    protected override void OnUpdate()
    {
        if (material is not null && material.GetFloat("_Strength") != shadowStrength) material.SetFloat("_Strength", shadowStrength);
        if (mainCamera is not null && projectCamera is not null) projectCamera.enabled = mainCamera.enabled;
    }

    protected override void OnDestroyed()
    {
        if (projectCamera is not null) { projectCamera.targetTexture = null; projectCamera.ResetReplacementShader(); }
        if (projector is not null) projector.material = null;
        rtt?.Release();
        rtt = null;
        if (material is not null) EngineObject.Destroy(material);
        material = null;
        projectShader = cameraReplaceShader = null;
        mainCamera = projectCamera = null;
        projector = null;
    }
}
