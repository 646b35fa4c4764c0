/*
 * Turns the player's movement into a stamp on a wind texture that is published as a shader global.
 * Start-up creates the texture and the two update zones. Each frame then clears the zones,
 * rebuilds them from the player's position and runs one texture update. The last position and last
 * direction carry over between frames, so the stamp can weaken after the player stops.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>
/// A 256 × 256 wind texture ("_WindTexture") over the 30 × 30-unit block round the player: each frame the update
/// material fades the whole texture (pass 0) and stamps the player's movement direction and strength at its place
/// (pass 1). The strength loses 0.02 a frame while the player stands still. The player is read from "_MainPlayerPosition".
/// </summary>
public sealed class LocalWind : Script
{
    public const int BLOCK_SIZE = 30;
    public const int TextureSize = 256;
    public const string WindTextureName = "_WindTexture", DirectionName = "_LocalWindDirection", CenterName = "_LocalWindCenter";

    public Material? windUpdateMaterial;
    public CustomRenderTexture? windTexture;
    public readonly CustomRenderTextureUpdateZone[] zones = new CustomRenderTextureUpdateZone[2];
    public CustomRenderTextureUpdateZone noWind;
    public CustomRenderTextureUpdateZone localWind;
    public int mainPlayerPositionID = -1, localWindDirectionID = -1, localWindCenterID = -1;
    public Vector3 half = new(0.5f, 0.5f, 0.5f);
    public Vector3 center;
    public Vector3 lastPlayerPos;
    /// <summary>
    /// XYZ is the unit direction of the last movement, W the remaining strength from 0 to 1. It
    /// starts at zero, so nothing has strength before the first movement.
    /// </summary>
    public Vector4 lastWindDirection;

    /// <summary>The live instance of the world.</summary>
    public static LocalWind? Instance
    {
        get => World.Current.GetSystem<Holder>().instance;
        private set => World.Current.GetSystem<Holder>().instance = value;
    }

    /// <summary>The colour stamped this frame (direction × 0.5 + 0.5, strength in alpha).</summary>
    public Vector4 stamp { get; private set; }

    protected override void OnWake() => Instance = this;

    protected override void OnStart()
    {
        mainPlayerPositionID = Engine.Rendering.ShaderIds.ToId(TQ.FwGame.CameraEffectView.MainPlayerPositionName);
        localWindDirectionID = Engine.Rendering.ShaderIds.ToId(DirectionName);
        localWindCenterID = Engine.Rendering.ShaderIds.ToId(CenterName);
        CreateLocalWindTexture();
        InitUpdateZones();
    }

    public void CreateLocalWindTexture()
    {
        // The texture takes its material here, so windUpdateMaterial must be set before start; a
        // material assigned later would get the stamp colour but not draw the texture.
        windTexture = new CustomRenderTexture(TextureSize, TextureSize, RenderTextureFormat.ARGB32, "Local Wind Texture")
        {
            material = windUpdateMaterial,
            initializationColor = new Color(0, 0, 0, 0),
        };
        windTexture.Initialize();
        ShaderGlobals.current.SetTexture(WindTextureName, windTexture.texture);
    }

    public void InitUpdateZones()
    {
        // Centre 0.5 with size 1 covers the whole texture. The stamp zone gets its centre and size
        // each frame instead.
        noWind = new CustomRenderTextureUpdateZone { updateZoneCenter = new Vector3(0.5f, 0.5f, 0), updateZoneSize = new Vector3(1, 1, 0), passIndex = 0, needSwap = true };
        localWind = new CustomRenderTextureUpdateZone { passIndex = 1, needSwap = true };
    }

    protected override void OnUpdate()
    {
        if (windTexture is null) return;
        windTexture.ClearUpdateZones();
        UpdateZones();
        windTexture.Update(1);
    }

    public void UpdateZones()
    {
        var g = ShaderGlobals.current.GetVector(TQ.FwGame.CameraEffectView.MainPlayerPositionName);
        var p = new Vector3(g.X, g.Y, g.Z);
        localWind.updateZoneCenter = WorldPosToUV(p);
        // One world unit is 1/30 of the side, about 8.5 of the 256 texels.
        localWind.updateZoneSize = WorldSizeToUV(1);
        var d = p - lastPlayerPos;
        Vector3 direction;
        float strength;
        // The threshold is distance per frame, not speed, and also keeps a zero vector away from
        // Normalize below.
        if (d.Length() <= 0.01f)
        {
            direction = new Vector3(lastWindDirection.X, lastWindDirection.Y, lastWindDirection.Z);
            // The direction is kept while W drops, so a full stamp dies out along the last heading
            // in about 50 frames.
            if (lastWindDirection.W > 0) lastWindDirection.W = MathF.Max(0, lastWindDirection.W - 0.02f);
            strength = lastWindDirection.W;
        }
        else
        {
            direction = Vector3.Normalize(d);
            lastWindDirection = new Vector4(direction, 1);
            strength = 1;
        }
        stamp = WorldDirectionToColor(direction, strength);
        windUpdateMaterial?.SetVector(DirectionName, stamp);
        zones[0] = noWind;
        zones[1] = localWind;
        windTexture?.SetUpdateZones(zones);
        lastPlayerPos = p;
    }

    /// <summary>The block origin (published as "_LocalWindCenter") and the position's place inside it, v running down.</summary>
    public Vector3 WorldPosToUV(Vector3 p)
    {
        // Floor, unlike truncation, keeps negative positions inside 0..1: X = -5 gives origin -30
        // and u = 25/30, about 0.83; Z = 40 gives origin 30 and v = 1 - 10/30, about 0.67.
        center = new Vector3(MathF.Floor(p.X / BLOCK_SIZE) * BLOCK_SIZE, 0, MathF.Floor(p.Z / BLOCK_SIZE) * BLOCK_SIZE);
        ShaderGlobals.current.SetVector(CenterName, new Vector4(center, 0));
        return new Vector3((p.X - center.X) / BLOCK_SIZE, 1 - (p.Z - center.Z) / BLOCK_SIZE, 0);
    }

    public static Vector3 WorldSizeToUV(float size) => new(size / BLOCK_SIZE, size / BLOCK_SIZE, 0);

    /// <summary>
    /// Maps components from -1..1 to 0..1, as a colour needs: (1, 0, 0) at strength 1 becomes (1,
    /// 0.5, 0.5, 1).
    /// </summary>
    public Vector4 WorldDirectionToColor(Vector3 direction, float strength) => new(direction * 0.5f + half, strength);

    protected override void OnDestroyed()
    {
        // Clears the slot only if it still holds this script, so an instance that woke later stays
        // registered.
        if (Instance == this) Instance = null;
        windTexture?.Release();
        windTexture = null;
        // The script owns its material and destroys it here, so no other object should rely on it.
        if (windUpdateMaterial is not null) Destroy(windUpdateMaterial);
        windUpdateMaterial = null;
    }

    sealed class Holder { public LocalWind? instance; }
}
