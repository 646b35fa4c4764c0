using System.Numerics;
using Engine.Assets;
using TQ.Render;

namespace TQ;

/// <summary>A sky area: entering blends the scene's sky to the area's three layers over <see cref="fadeTime"/>; the sky stays when the player leaves.</summary>
public class SkyboxArea : AreaComponent
{
    /// <summary>One sky layer as set on the area: a texture of <see cref="texH"/> rows, the row <see cref="texId"/>, an offset and a scale.</summary>
    public sealed class SkyInfo
    {
        public Texture2D? skyTex;
        public int texH = 1;
        public int texId;
        public float skyOffset = 0.5f;
        public float skyScale = 0.5f;

        /// <summary>The layer for the sky: its texture and (texH / 8, texId / 8, offset, scale).</summary>
        public SkyboxHelper.SkyInfo GetSkyInfo() => new() { skyTex = skyTex, skyParams = new Vector4(texH * 0.125f, texId * 0.125f, skyOffset, skyScale) };

        public void FromSkyInfo(SkyboxHelper.SkyInfo info)
        {
            skyTex = info.skyTex;
            texH = (int)MathF.Round(info.skyParams.X * 8);
            texId = (int)MathF.Round(info.skyParams.Y * 8);
            skyOffset = info.skyParams.Z;
            skyScale = info.skyParams.W;
        }

        /// <summary>Reads a sky material's "_SkyTex" and "_SkyParams"; an authoring aid.</summary>
        public void FromMaterial(Material material) =>
            FromSkyInfo(new SkyboxHelper.SkyInfo { skyTex = material.GetTexture("_SkyTex"), skyParams = material.GetVector("_SkyParams") });
    }

    public float fadeTime = 2f;
    public SkyInfo staticSky = new();
    public SkyInfo farCloud = new();
    public SkyInfo nearCloud = new();

    public override void OnEnterArea()
    {
        base.OnEnterArea();
        SkyboxHelper.instance?.BlendToSkybox(staticSky.GetSkyInfo(), farCloud.GetSkyInfo(), nearCloud.GetSkyInfo(), fadeTime);
    }
}
