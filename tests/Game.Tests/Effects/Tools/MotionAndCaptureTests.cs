using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Navigation;
using Framework;

namespace Game.Tests.Effects.Tools;

/// <summary>The motion tool's late show and removal and its swing, and the map capture on a 1920 × 1080 screen.</summary>
public sealed class MotionAndCaptureTests() : ToolFixture(1920, 1080)
{
    [Fact]
    public void DelayOneLifeThree_HiddenForASecond_VisibleForTwo_ThenDestroyed()
    {
        var go = new GameObject("fx");
        var motion = go.AddComponent<MotionTransform>();
        motion.delayTime = 1;
        motion.lifeTime = 3;
        var seen = new List<(bool active, bool destroyed)>();
        for (int i = 0; i < 35; i++)
        {
            Step(1, 0.1f);
            seen.Add((go.activeSelf, go.IsDestroyed));
        }
        // The calls arrive after 1 s and 3 s of game time, while the object is hidden for the first.
        Assert.All(seen.Take(9), s => Assert.False(s.active));
        Assert.All(seen.Skip(11).Take(17), s => Assert.True(s.active && !s.destroyed));
        Assert.All(seen.Skip(31), s => Assert.True(s.destroyed));
    }

    [Fact]
    public void ASwingOnY_StaysWithinItsRange_AndOverridesTheMovement()
    {
        var go = new GameObject("fx");
        var motion = go.AddComponent<MotionTransform>();
        motion.sinRange = new Vector3(0, 1, 0);
        motion.moveSpeed = new Vector3(3, 0, 2);
        float low = 0, high = 0;
        for (int i = 0; i < 100; i++)
        {
            Step(1, 0.05f);
            var p = go.transform.localPosition;
            Assert.Equal((0f, 0f), (p.X, p.Z));
            Assert.InRange(p.Y, -1f, 1f);
            low = Math.Min(low, p.Y);
            high = Math.Max(high, p.Y);
        }
        Assert.True(low < -0.95f && high > 0.95f, $"{low} {high}");
    }

    [Fact]
    public void MovingAndTurning_GoAlongTheObjectsOwnAxes()
    {
        var go = new GameObject("fx");
        go.transform.rotation = Rotations.Euler(0, 90, 0);
        var motion = go.AddComponent<MotionTransform>();
        motion.moveSpeed = new Vector3(0, 0, 2);
        Step(10, 0.1f);
        Assert.Equal(0, Vector3.Distance(new Vector3(2, 0, 0), go.transform.position), 3);
        motion.moveSpeed = Vector3.Zero;
        motion.rotateSpeed = new Vector3(0, 90, 0);
        Step(10, 0.1f);
        Assert.Equal(180f, go.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Space_WritesAScreenSizedPicture_AndLogsTheSizeAndTheGroundItCovers()
    {
        var camera = new GameObject("top") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(10, 50, 5);
        camera.transform.rotation = Rotations.Euler(90, 0, 0);
        camera.orthographic = true;
        camera.orthographicSize = 10;
        var editor = new GameObject("map").AddComponent<mapEditor>();
        editor.cropCamera = camera;
        Step(1, 0.02f);
        Press(Key.Space);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(Out, "captures")));
        var png = File.ReadAllBytes(file);
        Assert.Equal((1920, 1080), (BigEndian(png, 16), BigEndian(png, 20)));
        var infos = Logged.Texts(LogType.Info).ToList();
        Assert.Contains("图片大小1920X1080", infos);
        Assert.Contains(infos, t => t.StartsWith("左下角位置x:", StringComparison.Ordinal) && t.Contains("  y:"));
        var size = Assert.Single(infos, t => t.StartsWith("地图的长宽：", StringComparison.Ordinal));
        var sides = size["地图的长宽：".Length..].Split("  X  ").Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // An orthographic size of 10 covers 20 units of height and 20 × 16 / 9 of width.
        Assert.Equal(35.56f, sides[0], 1);
        Assert.Equal(20f, sides[1], 1);
    }

    static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    [Fact]
    public void Test_ShowsTheNavigationMeshAsAMesh_AndLogsItsSize()
    {
        NavigationDemo.Register();
        Assert.NotNull(Scenes.Load(NavigationDemo.SceneName));
        var go = new GameObject("nav view");
        go.transform.position = new Vector3(5, 5, 5);
        go.AddComponent<MeshFilter>();
        var editor = go.AddComponent<mapEditor>();
        editor.Test();
        Assert.True(editor.vertices.Length > 0 && editor.indices.Length > 0);
        Assert.Contains($"======={editor.vertices.Length} {editor.indices.Length}", Logged.Texts(LogType.Info));
        Assert.Equal(editor.indices, Assert.IsType<Mesh>(go.GetComponent<MeshFilter>()!.sharedMesh).triangles);
        Assert.Equal(Vector3.Zero, go.transform.position);
    }
}
