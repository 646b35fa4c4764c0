using System.Numerics;
using Engine;
using Engine.DevGui;
using Game.Tests.Core;
using TQ.Profiler;

namespace Game.Tests.Debug;

/// <summary>The load profiler's panel on the scripted device of a development build, drawn and clicked as a developer sees it.</summary>
public sealed class ProfilerPanelTests : IDisposable
{
    readonly GuiEngine _gui;
    readonly List<(string text, Rect rect)> _labels = new();

    public ProfilerPanelTests()
    {
        RunState.Reset();
        CustomProfilerManager.Reset();
        ProfilerStart.isProfiling = false;
        _gui = new GuiEngine(developmentBuild: true);
        GuiSystem.Current.labelRecorder = _labels;
    }

    public void Dispose()
    {
        CustomProfilerManager.Reset();
        ProfilerStart.isProfiling = false;
        RunState.Reset();
        _gui.Dispose();
    }

    [Fact]
    public void Panel_ShowsItsHeaderAndRows_KeepsAnAvatarRowChosen_AndStartRunsTheRows()
    {
        var driver = new GameObject("profiler").AddComponent<ProfilerStart>();
        driver.Data = [new ProfilerData { name = "avatar", type = RES_TYPE.RT_ANIM_MODEL, log = "../escape.csv", value = true }];
        _labels.Clear();
        _gui.Step(2);
        foreach (var text in new[] { "采样时间(ms)", "正则表示式", "开始" })
            Assert.Contains(_labels, l => l.text == text);
        Assert.True(driver.Data[0].value);

        var start = _labels.Last(l => l.text == "开始").rect;
        _gui.Click(new Vector2(start.x + start.width / 2, start.y + start.height / 2));
        for (int i = 0; i < 10 && ProfilerStart.isProfiling; i++) _gui.Step();
        Assert.False(ProfilerStart.isProfiling);
        Assert.Equal("___ID-1___ID", CustomProfilerManager.ProfilerTag);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(App.persistentDataPath)!, "escape.csv")));
    }
}
