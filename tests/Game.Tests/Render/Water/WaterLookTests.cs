using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Scene;

namespace Game.Tests.Render.Water;

/// <summary>The water's light direction, the ocean's sun values and the boat's rocking.</summary>
public sealed class WaterLookTests
{
    static MeshRenderer Surface(string name, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void WaterReflect_GivesItsMaterialTheLightsForwardEveryFrame()
    {
        using var engine = new TestEngine();
        var material = new Material("ZR/Scene/Water", "water");
        var water = Surface("water", material).gameObject.AddComponent<WaterReflect>();
        var light = new GameObject("light").transform;
        light.eulerAngles = new Vector3(90, 0, 0);
        water.waterLight = light;

        engine.Step();
        var down = material.GetVector(WaterReflect.WaterLightDirName);
        light.eulerAngles = new Vector3(0, 90, 0);
        engine.Step();

        Assert.True(Vector4.Distance(new Vector4(0, -1, 0, 0), down) < 1e-4f, $"{down}");
        Assert.True(Vector4.Distance(new Vector4(1, 0, 0, 0), material.GetVector(WaterReflect.WaterLightDirName)) < 1e-4f);
        Assert.Same(material, water.waterMaterial);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(-90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void CalcHorizonDir_TurnsTheWaveAngleIntoADirection(float angle, float x, float y)
    {
        FOceanSimple.CalcHorizonDir(angle, out float dx, out float dy);
        Assert.Equal(x, dx, 5);
        Assert.Equal(y, dy, 5);
    }

    [Fact]
    public void FOceanSimple_SetsTheSunOnWakeAndOnEveryEnable()
    {
        using var engine = new TestEngine();
        var material = new Material("ZR/Scene/Water", "ocean");
        var renderer = Surface("ocean", material);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.color = new Color(1, 0.5f, 0.25f);
        sun.intensity = 1.5f;
        renderer.gameObject.SetActive(false);
        var ocean = renderer.gameObject.AddComponent<FOceanSimple>();
        ocean.sunLight = sun;
        ocean.waveAngle = 90;

        renderer.gameObject.SetActive(true);
        Assert.Equal(1.5f, material.GetFloat("_FoSunInt"));
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), material.GetColor("_FoSunColor").ToVector4());
        Assert.True(Vector4.Distance(new Vector4(0, 0, 1, 0), material.GetVector("_FoSunDir")) < 1e-4f);
        Assert.Equal(-1f, ocean.waveDir.X, 5);

        sun.intensity = 3;
        ocean.enabled = false;
        ocean.enabled = true;
        Assert.Equal(3f, material.GetFloat("_FoSunInt"));
    }

    [Fact]
    public void WaveBoat_RocksAndBobsRoundItsStart_AndStopsWithCanWave()
    {
        using var engine = new TestEngine();
        var boat = new GameObject("boat");
        boat.transform.position = new Vector3(2, 1, 3);
        boat.transform.eulerAngles = new Vector3(0, 40, 0);
        var wave = boat.AddComponent<WaveBoat>();
        wave.speed = new Vector3(1, 2, 3);
        wave.amplitude = new Vector3(5, 4, 0.5f);

        engine.Step(30);
        float t = Time.time;

        var e = boat.transform.eulerAngles;
        static float N(float a) => a > 180 ? a - 360 : a;
        Assert.Equal(MathF.Sin(t) * 5, N(e.X), 2);
        Assert.Equal(40f, e.Y, 2);
        Assert.Equal(MathF.Sin(t * 2) * 4, N(e.Z), 2);
        Assert.Equal(new Vector3(2, 1 + MathF.Cos(t * 3) * 0.5f, 3), boat.transform.position);
        Assert.Equal(new Vector3(2, 1, 3), wave.position);

        WaveBoat.CanWave = false;
        var held = boat.transform.position;
        engine.Step(5);
        Assert.Equal(held, boat.transform.position);
    }
}
