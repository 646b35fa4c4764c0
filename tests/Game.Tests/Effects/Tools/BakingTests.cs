using System.Numerics;
using Engine;
using Framework;
using TQ;

namespace Game.Tests.Effects.Tools;

/// <summary>Baking flat curves into the dragon and soul controllers' path records, and the test launcher.</summary>
public sealed class BakingTests : ToolFixture
{
    static CurveMeshBuilder Builder(string name, int position, params Vector2[] nodes)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var b = go.AddComponent<CurveMeshBuilder>();
        b.nodeList.AddRange(nodes);
        b.smooth = 1;
        b.PositionIndex = position;
        return b;
    }

    /// <summary>"skill": children "0" and "1", each with two dragon objects.</summary>
    static (GameObject template, HeiLongBo[] zero, HeiLongBo[] one) DragonTemplate()
    {
        var root = new GameObject("skill_heilongbo");
        root.SetActive(false);
        HeiLongBo[] Side(string name)
        {
            var side = new GameObject(name);
            side.transform.SetParent(root.transform, false);
            return Enumerable.Range(0, 2).Select(i =>
            {
                var d = new GameObject("d" + i);
                d.transform.SetParent(side.transform, false);
                return d.AddComponent<HeiLongBo>();
            }).ToArray();
        }
        return (root, Side("0"), Side("1"));
    }

    [Fact]
    public void PositionFive_BakesTheSecondDragonOfBothSides_TurnedByQuarterTurns()
    {
        var (template, zero, one) = DragonTemplate();
        var baker = new GameObject("baker").AddComponent<CurveAllBuilder>();
        baker.heilongboEffectPrefab = template;
        baker.builders = [Builder("b5", 5, Vector2.Zero, new Vector2(1, 0))];
        baker.ExportAllPath();
        Assert.Null(zero[0].datas);
        Assert.Null(one[0].datas);
        foreach (var target in new[] { zero[1], one[1] })
        {
            Assert.NotNull(target.datas);
            Assert.Equal(new[] { 0, 1, 2, 3 }, target.datas.Select(d => d.index));
            Assert.Equal(new Vector3(1, 0, 0), target.datas[0].paths![1]);
            Assert.Equal(0, Vector3.Distance(new Vector3(0, 0, 1), target.datas[1].paths![1]), 5);
            Assert.Equal(0, Vector3.Distance(new Vector3(-1, 0, 0), target.datas[2].paths![1]), 5);
        }
        var saved = Path.Combine(Out, "templates/skill_heilongbo.prefab");
        Assert.Contains("\"datas\"", File.ReadAllText(saved));
    }

    [Fact]
    public void TwoBuildersOnOneDragon_TheLaterWins_AndAWarningNamesBoth()
    {
        var (template, zero, _) = DragonTemplate();
        var baker = new GameObject("baker").AddComponent<CurveAllBuilder>();
        baker.heilongboEffectPrefab = template;
        baker.builders = [Builder("early", 0, Vector2.Zero, new Vector2(1, 0)), Builder("late", 3, Vector2.Zero, new Vector2(0, 2))];
        baker.ExportAllPath();
        Assert.Equal(new Vector3(0, 0, 2), zero[0].datas![0].paths![1]);
        var warnings = Logged.Texts(LogType.Warning).ToList();
        Assert.Equal(2, warnings.Count);   // once per side
        Assert.All(warnings, w => Assert.True(w.Contains("late") && w.Contains("early"), w));
    }

    [Fact]
    public void ASoulPath_RisesEvenly_AndItsReversedRisingPathStartsAtTheEndOnTheGround()
    {
        var template = new GameObject("souls");
        template.SetActive(false);
        var soul = new GameObject("s").AddComponent<Youhun>();
        soul.transform.SetParent(template.transform, false);
        var baker = new GameObject("baker").AddComponent<CurveAllBuilder_Youhun>();
        baker.youhunEffectPrefab = template;
        baker.builders = [Builder("b", 0, new(0, 0), new(1, 0), new(2, 0), new(3, 1))];
        baker.ExportAllPath();
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f }, soul.haveHeightData!.paths!.Select(p => p.Y));
        Assert.Equal(new Vector3(3, 0, 1), soul.backHaveHeightData!.paths![0]);
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f }, soul.backHaveHeightData.paths.Select(p => p.Y));
        Assert.Equal(soul.data!.paths!.Reverse(), soul.backData!.paths!);
        Assert.All(soul.data.paths!, p => Assert.Equal(0, p.Y));
    }

    [Fact]
    public void ExportMovePathLuaData_WritesTheBuildersHeiLongBoEntry()
    {
        var b = Builder("b", 2, Vector2.Zero, new Vector2(3, 4));
        b.ExportMovePathLuaData();
        Assert.Contains("\t{position=2,length=5,paths={Vector3(0,0,0),Vector3(3,0,4)}},", File.ReadAllText(CurveMeshExporter.luaConfigPath));
    }

    [Fact]
    public void TheLauncher_HidesTheControlsGrandchildren_AndSWithoutATestOnlyLogsTheMessage()
    {
        var ctrl = new GameObject("ctrl");
        var child = new GameObject("c");
        child.transform.SetParent(ctrl.transform, false);
        var grandchild = new GameObject("g");
        grandchild.transform.SetParent(child.transform, false);
        var launcherObject = new GameObject("launcher");
        launcherObject.SetActive(false);
        var launcher = launcherObject.AddComponent<ExportInfoToPerfab>();
        launcher.editorCtrlObj = ctrl;
        launcherObject.SetActive(true);
        Assert.False(grandchild.activeSelf);
        Assert.True(child.activeSelf);

        Press(Key.S);
        Assert.Equal(new[] { ExportInfoToPerfab.NotRegistered }, Logged.Entries.Where(e => e.type != LogType.Info).Select(e => e.text));
        Assert.Equal(0, launcher.startTestTime);

        int runs = 0;
        launcher.startTestAction = () => runs++;
        Press(Key.S);
        Assert.Equal(1, runs);
        Assert.True(launcher.startTestTime > 0);
    }

    [Theory]
    [InlineData(1f / 60, "16.7 ms (60 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    public void TheLauncherLabel_ShowsMillisecondsAndFramesPerSecond(float dt, string text) =>
        Assert.Equal(text, ExportInfoToPerfab.FrameText(dt));
}
