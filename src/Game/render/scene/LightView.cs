using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>
/// The scene's lighting look as shader globals: ambient tint, the character hemisphere colours, height fog, fog
/// factors, reflection, specular and ambient-occlusion strengths and a character height. Published at start, then
/// only when <see cref="update"/> is set (looked at once a frame) or <see cref="UpdateLightView"/> runs, so writes
/// from Lua wait for one of them. It keeps the five colours it started with, and three level-of-detail sets.
/// </summary>
public sealed class LightView : Script
{
    public Color ambientColorAdd = Color.white;
    public Color characterSkyColor = Color.white;
    public Color characterEquatorColor = Color.white;
    public Color characterGroundColor = Color.white;
    public float aoIntensity;
    public Color heightFogColor = new(0, 0, 0, 0);
    public float heightFogMax;
    public float heightFogMin;
    public float characterHeight;
    public float darkworldScale = 1;
    public float fogFactor = 30;
    public float fogFactor2 = 0.2f;
    public float reflectionScale = 1;
    public float scenePBRReflectionScale = 0.5f;
    public float specularScale = 1;
    public float shadowAmbientScale = 1;
    public float[]? lodLevelOne, lodLevelTwo, lodLevelThree;
    public Vector4 heightFogParam;
    public bool update;
    public Color tempAmbientColorAdd, tempCharacterSkyColor, tempCharacterEquatorColor, tempCharacterGroundColor, tempHeightFogColor;

    readonly List<LODGroup> _lodGroups = new();

    public float[]? CurrentLodLevel { get; set; }

    protected override void OnStart()
    {
        tempAmbientColorAdd = ambientColorAdd;
        tempCharacterSkyColor = characterSkyColor;
        tempCharacterEquatorColor = characterEquatorColor;
        tempCharacterGroundColor = characterGroundColor;
        tempHeightFogColor = heightFogColor;
        Apply();
    }

    protected override void OnUpdate() => Update();

    /// <summary>The per-frame step: publishes once when <see cref="update"/> was set.</summary>
    public void Update()
    {
        if (!update) return;
        update = false;
        Apply();
    }

    /// <summary>The hook an editor runs after a change; asks for a publish at the next frame.</summary>
    public void OnValidate() => update = true;

    public void Apply()
    {
        var g = ShaderGlobals.current;
        g.SetColor("_GlobalAmbientScale", ambientColorAdd);
        g.SetColor("_GlobalCharacterSkyColor", characterSkyColor);
        g.SetColor("_GlobalCharacterEquatorColor", characterEquatorColor);
        g.SetColor("_GlobalCharacterGroundColor", characterGroundColor);
        ProcessHeightFogParam(heightFogMax, heightFogMin);
        g.SetFloat("_DarkWorldScale", darkworldScale);
        g.SetFloat("_FogFactor", fogFactor);
        g.SetFloat("_FogFactor2", fogFactor2);
        g.SetFloat("_GlobalReflectionScale", reflectionScale);
        g.SetFloat("_GlobalScenePBRReflectionScale", scenePBRReflectionScale);
        g.SetFloat("_GlobalSpecularScale", specularScale);
        g.SetFloat("_GlobalAOIntensity", aoIntensity);
        g.SetFloat("_GlobalCharacterHeight", characterHeight);
    }

    /// <summary>With false, the five colours go back to their start values first; then everything is published.</summary>
    public void UpdateLightView(bool colorFlag)
    {
        if (!colorFlag)
        {
            ambientColorAdd = tempAmbientColorAdd;
            characterSkyColor = tempCharacterSkyColor;
            characterEquatorColor = tempCharacterEquatorColor;
            characterGroundColor = tempCharacterGroundColor;
            heightFogColor = tempHeightFogColor;
        }
        Apply();
    }

    /// <summary>Height fog runs from 0 at min to 1 at max; a band narrower than 0.01 is widened downwards to 0.01.</summary>
    public void ProcessHeightFogParam(float max, float min)
    {
        if (max - min < 0.01f) min = max - 0.01f;
        heightFogMax = max;
        heightFogMin = min;
        float k = 1f / (max - min);
        heightFogParam = new Vector4(min, max, k, 1 - k * max);
        ShaderGlobals.current.SetVector("_GlobalHeightFogParams", heightFogParam);
        ShaderGlobals.current.SetColor("_GlobalHeightFogColor", heightFogColor);
    }

    /// <summary>Gives level j of every level-of-detail group here and below the switch height and fade width lodLevel[j]; levels past the set keep theirs.</summary>
    public void InitLOD(float[]? lodLevel)
    {
        if (lodLevel is null || lodLevel.Length == 0) return;
        CurrentLodLevel = lodLevel;
        _lodGroups.Clear();
        CollectGroups(transform);
        foreach (var group in _lodGroups)
        {
            var lods = group.GetLODs();
            for (int j = 0; j < lods.Length && j < lodLevel.Length; j++)
            {
                lods[j].screenRelativeTransitionHeight = lodLevel[j];
                lods[j].fadeTransitionWidth = lodLevel[j];
            }
            group.SetLODs(lods);
        }
    }

    void CollectGroups(Transform t)
    {
        foreach (var g in t.gameObject.GetComponents<LODGroup>()) _lodGroups.Add(g);
        for (int i = 0; i < t.childCount; i++) CollectGroups(t.GetChild(i));
    }
}
