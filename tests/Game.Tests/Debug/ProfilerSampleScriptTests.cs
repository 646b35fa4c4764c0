using Engine;
using Engine.Assets;
using Framework;
using Game.Tests.Render;

namespace Game.Tests.Debug;

/// <summary>The sample scripts' data for the profiler pages, run from content/lua the way main.lua starts it.</summary>
public sealed class ProfilerSampleScriptTests : IDisposable
{
    readonly DebugToolFixture _f;

    public ProfilerSampleScriptTests()
    {
        _f = new DebugToolFixture();
        File.Copy(Path.Combine(PipelineScene.ContentRoot(), "lua", "profiling.lua"), LuaManagerScripts("profiling.lua"));
    }

    static string LuaManagerScripts(string file) => TQ.Mgr.LuaManager.luaScriptDir + file;

    public void Dispose()
    {
        Counter.counts.Clear();
        ProfilerSample.Reset();
        _f.Dispose();
    }

    [Fact]
    public void SampleScripts_CountTypedKeys_GrowTheStaticList_AndMakeADuplicateEffectTexture()
    {
        // As main.lua starts it.
        Assert.NotNull(DebugToolUtil.LuaDoString("require('profiling').start()"));
        _f.gui.Device.typed = "ab";
        _f.Step();
        _f.gui.Device.typed = "a";
        _f.Step(160);
        Assert.Equal(new Dictionary<string, int> { ["key a"] = 2, ["key b"] = 1 }, Counter.counts["demo"]);
        Assert.Equal(2, ProfilerSample.grownEachSecond.Count);

        var page = new DebugMemoryProfilerPanel<Texture2D>("Texture");
        page.TakeSample();
        var glow = page.samples.Where(s => s.Name == "fx_glow").ToArray();
        Assert.Equal([false, true], glow.Select(s => s.Highlight));

        var collections = new DebugCollectionPanel();
        collections.RefreshCollections();
        Assert.Contains(collections.collections, c => c.name == "ProfilerSample.grownEachSecond" && c.initCount == 2);
    }
}
