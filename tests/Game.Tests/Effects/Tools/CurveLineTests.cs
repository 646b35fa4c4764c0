using System.Numerics;
using Engine;
using Framework;

namespace Game.Tests.Effects.Tools;

/// <summary>Hand-laid curve lines: their control points follow the wanted count, moves redraw them, the manager exports them.</summary>
public sealed class CurveLineTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public CurveLineTests() => DevOutput.configuredRoot = Path.Combine(_engine.Root, "out");

    public void Dispose()
    {
        DevOutput.configuredRoot = null;
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>Counts the redraws of a Bezier line.</summary>
    sealed class CountingLine : BezierDrawLine
    {
        public int draws;
        public override void CaculateCurve()
        {
            draws++;
            base.CaculateCurve();
        }
    }

    static T Line<T>(string name, params Vector3[] controls) where T : CurveDrawLine
    {
        var template = new GameObject("point");
        template.SetActive(false);
        var line = new GameObject(name).AddComponent<T>();
        line.controlItem = template;
        foreach (var p in controls)
        {
            var c = new GameObject("c");
            c.transform.SetParent(line.transform, false);
            c.transform.localPosition = p;
            line.controlList.Add(c.transform);
        }
        line.MaxCount = controls.Length;
        return line;
    }

    [Fact]
    public void RaisingMaxCount_CopiesTheLastControl_AndLoweringDestroysTheRestAtOnce()
    {
        var line = Line<BezierDrawLine>("line", new(0, 0, 0), new(2, 0, 1));
        line.MaxCount = 4;
        _engine.Step();
        Assert.Equal(4, line.controlList.Count);
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(2, 0, 1), new(2, 0, 1), new(2, 0, 1) }, line.curvePoint);
        Assert.All(line.controlList, c => Assert.True(c.gameObject.activeSelf));
        var third = line.controlList[2].gameObject;
        var fourth = line.controlList[3].gameObject;
        line.MaxCount = 2;
        _engine.Step();
        Assert.Equal(2, line.controlList.Count);
        Assert.True(third.IsDestroyed && fourth.IsDestroyed);
        Assert.Equal(2, line.transform.childCount);
        Assert.Empty(line.points);   // the polyline follows on the next Draw
    }

    [Fact]
    public void ABezierLine_Has21PointsFromFirstToLast_AndACatmullRomOf3Controls_Has61()
    {
        var bezier = Line<BezierDrawLine>("b", new(0, 0, 0), new(5, 0, 5), new(10, 0, 0));
        bezier.Draw();
        Assert.Equal(21, bezier.points.Count);
        Assert.Equal(Vector3.Zero, bezier.points[0]);
        Assert.Equal(0, Vector3.Distance(new Vector3(10, 0, 0), bezier.points[^1]), 4);
        Assert.Equal(bezier.points[10], bezier.GetPoint(0.5f));
        var spline = Line<CatmulRomDrawLine>("c", new(0, 0, 0), new(5, 0, 5), new(10, 0, 0));
        spline.Draw();
        Assert.Equal(61, spline.points.Count);
    }

    [Fact]
    public void TooFewControls_LogTheArgumentError_AndKeepTheOldCurve()
    {
        var line = Line<BezierDrawLine>("b", new(0, 0, 0), new(4, 0, 0));
        line.Draw();
        var old = line.line;
        line.MaxCount = 1;
        _engine.Step();
        Assert.Same(old, line.line);
        Assert.Contains(_log.Entries, e => e.type == LogType.Exception && e.text.Contains(Bezier.TooFewPoints));
    }

    [Fact]
    public void AMovedPoint_IsRedrawnWithinATenthAndOneFrame_AndNotAgainAtRest()
    {
        var line = Line<CountingLine>("b", new(0, 0, 0), new(4, 0, 0));
        var mover = line.controlList[1].gameObject.AddComponent<CurvePointMove>();
        Assert.Same(line, mover.line);
        _engine.Step(10, 0.02f);
        Assert.Equal(0, line.draws);
        line.controlList[1].localPosition = new Vector3(4, 0, 3);
        int frames = 0;
        while (line.draws == 0 && frames < 20)
        {
            _engine.Step(1, 0.02f);
            frames++;
        }
        Assert.Equal(1, line.draws);
        Assert.True(frames * 0.02f <= 0.1f + 0.02f + 1e-4f, $"redrawn after {frames} frames");
        Assert.Equal(new Vector3(4, 0, 3), line.points[^1]);
        _engine.Step(50, 0.02f);
        Assert.Equal(1, line.draws);
    }

    [Fact]
    public void TheManager_ExportsEveryActiveLineInHierarchyOrder_AndTwiceLeavesOneEntry()
    {
        var manager = new GameObject("paths").AddComponent<CurveDrawLineManager>();
        manager.pathIndex = 7;
        var first = Line<BezierDrawLine>("first", new(0, 0, 0), new(3, 4, 0));
        var second = Line<CatmulRomDrawLine>("second", new Vector3(1, 0, 0));
        var hidden = Line<BezierDrawLine>("hidden", new(9, 9, 9), new(9, 9, 8));
        foreach (var l in new CurveDrawLine[] { first, second, hidden }) l.transform.SetParent(manager.transform, false);
        hidden.gameObject.SetActive(false);
        first.Draw();
        second.Draw();
        manager.ExportLua();
        manager.ExportLua();
        Assert.Equal(new CurveDrawLine[] { first, second }, manager.lines);
        var text = File.ReadAllText(CurveDrawLineExporter.luaConfigPath);
        const string entry = "\t{pathId=7,paths={{length=5,path={Vector3(0,0,0),Vector3(3,4,0)}},{length=0,path={Vector3(1,0,0)}},}},";
        Assert.Equal("--此文件由工具生成，请勿手动修改！\nlocal cfg_CurveDrawLine =\n{\n" + entry + "\n}\nreturn cfg_CurveDrawLine\n", text);
    }
}
