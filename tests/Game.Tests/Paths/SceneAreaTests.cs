using System.Numerics;
using Engine;
using Framework;

namespace Game.Tests.Paths;

public sealed class SceneAreaTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>Records its calls; a failing one throws after recording.</summary>
    sealed class Recorder : SceneAreaActionBase
    {
        public readonly List<string> Calls = new();
        public bool Fails;

        public override void OnObjectEnter(Transform t) { Calls.Add("enter " + t.name); if (Fails) throw new InvalidOperationException("boom"); }
        public override void OnObjectLeave(Transform t) { Calls.Add("leave " + t.name); if (Fails) throw new InvalidOperationException("boom"); }
    }

    static readonly Vector2[] Rect = [new(0, 0), new(0, 4), new(6, 4), new(6, 0)];
    static readonly Vector2[] RectFromOtherCorner = [new(6, 4), new(6, 0), new(0, 0), new(0, 4)];
    static readonly Vector2[] Triangle = [new(0, 0), new(4, 0), new(0, 4)];

    static SceneArea Area(Vector2[] points, Vector3 position = default, float yaw = 0, float scale = 1, string tag = "Player")
    {
        var go = new GameObject("area") { tag = tag };
        go.SetActive(false);
        go.transform.position = position;
        go.transform.rotation = Rotations.Euler(0, yaw, 0);
        go.transform.localScale = new Vector3(scale);
        var area = go.AddComponent<SceneArea>();
        area.points = points;
        go.AddComponent<Recorder>();
        go.SetActive(true);
        return area;
    }

    static Transform Tracked(string name, Vector3 position, string tag = "Player")
    {
        var t = new GameObject(name) { tag = tag }.transform;
        t.position = position;
        SceneArea.AddObject(t);
        return t;
    }

    public static TheoryData<string, Vector2[], float, float, bool> Points => new()
    {
        { "rect corner", Rect, 6, 4, true },
        { "rect just right", Rect, 6.01f, 2, false },
        { "rect inside", Rect, 3, 2, true },
        { "other corner first, corner", RectFromOtherCorner, 6, 4, true },
        { "other corner first, inside", RectFromOtherCorner, 3, 2, true },
        { "other corner first, just right", RectFromOtherCorner, 6.01f, 2, false },
        { "triangle inside", Triangle, 1, 1, true },
        { "triangle beyond the long edge", Triangle, 3, 3, false },
        { "triangle left edge", Triangle, 0, 2, true },
        { "triangle bottom edge", Triangle, 2, 0, true },
        { "triangle long (right and top) edge", Triangle, 2, 2, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Contains_RectanglesFromAnyCornerAndPolygonsByTheCrossingRule(string what, Vector2[] points, float x, float z, bool inside)
    {
        var area = Area(points);
        Assert.Equal(points.Length == 4, area.isRect);
        Assert.True(inside == area.Contains(new Vector3(x, 0, z)), what);
    }

    [Theory]
    [InlineData(3.9f, 3.9f, true)]
    [InlineData(0.1f, 3.9f, true)]
    [InlineData(4.1f, 2f, false)]
    [InlineData(2f, -0.1f, false)]
    public void TurnedAndScaledArea_ContainsByItsLocalFrame_AtAnyHeight(float lx, float lz, bool inside)
    {
        var area = Area([new(0, 0), new(0, 4), new(4, 4), new(4, 0)], new Vector3(10, 3, -5), yaw: 90, scale: 2);
        foreach (var height in new[] { -50f, 0f, 80f })
        {
            var world = area.transform.TransformPoint(new Vector3(lx, 0, lz));
            world.Y = height;
            Assert.Equal(inside, area.Contains(world));
        }
        // The corner (4, 4) lies 2 × √32 from the area's position: the radius takes the scale into account.
        Assert.True(area.radiusSq >= 4 * 32 - 1e-3f);
    }

    [Fact]
    public void Tracking_ReportsEachCrossingOnce_OnlyForTheAreasTag()
    {
        var area = Area(Rect);
        var recorder = area.GetComponent<Recorder>()!;
        var player = Tracked("player", new Vector3(-5, 0, 2));
        var other = Tracked("monster", new Vector3(3, 0, 2), tag: "Monster");
        _engine.Step();
        Assert.Empty(recorder.Calls);

        player.position = new Vector3(3, 7, 2);
        _engine.Step(3);
        player.position = new Vector3(30, 0, 2);
        _engine.Step(2);
        Assert.Equal(["enter player", "leave player"], recorder.Calls);

        recorder.Calls.Clear();
        player.position = new Vector3(3, 0, 2);
        SceneArea.AddObject(player);
        player.position = new Vector3(30, 0, 2);
        _engine.Step();
        Assert.Empty(recorder.Calls);
        Assert.DoesNotContain(other, area.currentObjects);
    }

    [Fact]
    public void RemovedObject_GetsItsLeaveCall_AndADestroyedOneIsDroppedWithout()
    {
        var a = Area(Rect);
        var b = Area(Triangle);
        var player = Tracked("player", new Vector3(1, 0, 1));
        var ghost = Tracked("ghost", new Vector3(1, 0, 1));
        _engine.Step();
        Assert.Equal(["enter ghost", "enter player"], a.GetComponent<Recorder>()!.Calls);
        Assert.Equal(["enter ghost", "enter player"], b.GetComponent<Recorder>()!.Calls);

        SceneArea.RemoveObject(player);
        Assert.Equal("leave player", a.GetComponent<Recorder>()!.Calls[^1]);
        Assert.Equal("leave player", b.GetComponent<Recorder>()!.Calls[^1]);
        EngineObject.Destroy(ghost.gameObject);
        SceneArea.RemoveObject(ghost);
        _engine.Step(2);
        Assert.Equal(3, a.GetComponent<Recorder>()!.Calls.Count);
        Assert.Empty(a.currentObjects);
        Assert.Empty(b.currentObjects);

        // Back in the registry the player is new to both areas again.
        SceneArea.AddObject(player);
        _engine.Step();
        Assert.Equal("enter player", a.GetComponent<Recorder>()!.Calls[^1]);
    }

    [Fact]
    public void DisabledArea_KeepsWhatItHeld_AndReportsTheDifferencesWhenEnabled()
    {
        var area = Area(Rect);
        var recorder = area.GetComponent<Recorder>()!;
        var stays = Tracked("stays", new Vector3(1, 0, 1));
        var goes = Tracked("goes", new Vector3(2, 0, 1));
        _engine.Step();
        area.enabled = false;
        goes.position = new Vector3(-9, 0, 0);
        var comes = Tracked("comes", new Vector3(5, 0, 3));
        _engine.Step(2);
        Assert.Equal(2, recorder.Calls.Count);
        area.enabled = true;
        _engine.Step();
        Assert.Equal(["enter comes", "leave goes"], recorder.Calls[2..]);
        Assert.Contains(stays, area.currentObjects);
    }

    [Fact]
    public void FailingAction_IsLogged_AndTheNextActionStillRuns()
    {
        var go = new GameObject("two") { tag = "Player" };
        go.SetActive(false);
        var first = go.AddComponent<Recorder>();
        first.Fails = true;
        var next = go.AddComponent<Recorder>();
        go.AddComponent<SceneArea>().points = Rect;
        go.SetActive(true);
        var player = Tracked("player", new Vector3(1, 0, 1));
        _engine.Step();
        SceneArea.RemoveObject(player);
        Assert.Equal(["enter player", "leave player"], first.Calls);
        Assert.Equal(["enter player", "leave player"], next.Calls);
        Assert.True(_log.Has(LogType.Error, "boom"));
    }

    [Fact]
    public void EmptyOrFewPoints_HoldNothing()
    {
        foreach (var points in new Vector2[][] { [], [new(0, 0), new(5, 5)] })
        {
            var area = Area(points);
            Assert.False(area.Contains(new Vector3(0, 0, 0)));
            Assert.False(area.Contains(2, 2));
        }
    }

    [Fact]
    public void SceneAreaAction_CallsItsSceneTargetsWithTransformAndArgs()
    {
        var listenerObject = new GameObject("hud");
        var listener = listenerObject.AddComponent<AreaListener>();
        var go = new GameObject("area") { tag = "Player" };
        go.SetActive(false);
        go.AddComponent<SceneArea>().points = Rect;
        var action = go.AddComponent<SceneAreaAction>();
        action.onEnter!.targets.Add(new SceneAreaAction.SceneAreaEventTarget { path = "hud", method = nameof(AreaListener.Heard) });
        action.onEnter.targets.Add(new SceneAreaAction.SceneAreaEventTarget { path = "nowhere", method = "Heard" });
        action.onEnterArgs = "village";
        action.onLeave = null;
        go.SetActive(true);
        var player = Tracked("player", new Vector3(1, 0, 1));
        _engine.Step();
        player.position = new Vector3(-3, 0, 0);
        _engine.Step();
        Assert.Equal([("player", "village")], listener.Got);
        Assert.True(_log.Has(LogType.Error, "no object \"nowhere\""));
    }

    public sealed class AreaListener : Script
    {
        public readonly List<(string, string)> Got = new();

        public void Heard(Transform t, string args) => Got.Add((t.name, args));
    }
}
