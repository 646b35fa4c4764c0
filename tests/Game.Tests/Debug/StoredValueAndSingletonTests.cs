using Engine;
using Framework;

namespace Game.Tests.Debug;

/// <summary>Stored values write through and commit once per batch; the framework singleton finds, makes and keeps its instance.</summary>
public sealed class StoredValueAndSingletonTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly string _file;

    public StoredValueAndSingletonTests()
    {
        _file = Path.Combine(_engine.Root, "data", "settings.json");
        Scenes.RegisterBuiltIn("Next", _ => new GameObject("next scene object"));
    }

    public void Dispose() => _engine.Dispose();

    // Deleting the committed file lets a test see whether the next step commits again.
    bool Committed()
    {
        bool was = File.Exists(_file);
        File.Delete(_file);
        return was;
    }

    [Fact]
    public void Bool_ReadsItsDefaultUnstored_SameValueWritesNothing_AChangeWritesZeroAndCommits()
    {
        var shown = new PlayerPrefsBool("DebugWindow.showFPS", true);
        Assert.True(shown);
        shown.Set(true);
        Assert.False(StoredSettings.HasKey("DebugWindow.showFPS"));
        Assert.False(Committed());

        shown.Set(false);
        Assert.Equal(0, StoredSettings.GetInt("DebugWindow.showFPS", 7));
        Assert.True(Committed());
        StoredSettings.SetInt("stored.flag", 5);
        Assert.True(new PlayerPrefsBool("stored.flag", false));
    }

    [Fact]
    public void Float_SetToTheValueItHolds_WritesNothing()
    {
        StoredSettings.SetFloat("DebugWindow.iconX", 12.5f);
        var x = new PlayerPrefsFloat("DebugWindow.iconX", 0);
        Assert.Equal(12.5f, (float)x);
        StoredSettings.DeleteKey("DebugWindow.iconX");
        x.Set(12.5f);
        Assert.False(StoredSettings.HasKey("DebugWindow.iconX"));
        Assert.False(Committed());
    }

    [Fact]
    public void Batches_CommitOnceAtTheOutermostEnd_AndAnEmptyBatchAfterACommitCommitsNothing()
    {
        var x = new PlayerPrefsFloat("DebugWindow.iconX", 0);
        var y = new PlayerPrefsFloat("DebugWindow.iconY", 0);
        PlayerPrefsValue.BeginUpdate();
        x.Set(10);
        PlayerPrefsValue.BeginUpdate();
        y.Set(20);
        PlayerPrefsValue.EndUpdate();
        Assert.False(Committed());
        PlayerPrefsValue.EndUpdate();
        Assert.True(Committed());
        Assert.Equal((10f, 20f), (StoredSettings.GetFloat("DebugWindow.iconX"), StoredSettings.GetFloat("DebugWindow.iconY")));

        PlayerPrefsValue.BeginUpdate();
        PlayerPrefsValue.EndUpdate();
        Assert.False(Committed());
    }

    sealed class Probe : MonoSingleton<Probe>;

    [Fact]
    public void Instance_WithNone_MakesAnObjectNamedAfterTheType_KeptAcrossLoads_AndGivesItAgain()
    {
        var made = Probe.instance;
        Assert.Equal("Probe", made.gameObject.name);
        Assert.Same(made, Probe.instance);
        Scenes.Load("Next");
        _engine.Step();
        Assert.True(made.IsAlive());
        Assert.Same(made, Probe.instance);
    }

    [Fact]
    public void SecondComponent_LogsAndIsRemoved_ItsObjectStays()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        using var log = new CapturedLog();
        var other = new GameObject("other");
        var second = other.AddComponent<Probe>();
        _engine.Step();
        Assert.True(log.Has(LogType.Error, "Instance of other already exist, this destroyed!"));
        Assert.False(second.IsAlive());
        Assert.True(other.IsAlive());
        Assert.Null(other.GetComponent<Probe>());
        Assert.Same(first, Probe.instance);
    }

    [Fact]
    public void InstanceUnderAParent_IsRegisteredButGoesWithItsScene()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var placed = child.AddComponent<Probe>();
        Assert.Same(placed, Probe.instance);
        Scenes.Load("Next");
        _engine.Step();
        Assert.False(placed.IsAlive());
        Assert.False(Probe.hasInstance);
        Assert.NotSame(placed, Probe.instance);
    }
}
