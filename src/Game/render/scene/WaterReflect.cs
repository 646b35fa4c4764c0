using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>Feeds the water material of its renderer the direction of <see cref="waterLight"/> as "_WaterLightDir", every frame.</summary>
public sealed class WaterReflect : Script
{
    public const string WaterLightDirName = "_WaterLightDir";

    public Transform? waterLight;
    public Material? waterMaterial;
    public Camera? mainCamera;
    public Vector3 oldPos;
    public bool inited { get; private set; }

    public void Init() => inited = true;

    protected override void OnStart() => waterMaterial = gameObject.GetComponent<Renderer>()?.sharedMaterial as Material;

    protected override void OnUpdate()
    {
        if (!waterLight.IsAlive() || waterMaterial is null) return;
        waterMaterial.SetVector(WaterLightDirName, new Vector4(waterLight!.forward, 0));
    }
}
