using Engine;

namespace Engine.Tests.Core;

/// <summary>Which scripts start and update in which order within a frame.</summary>
public sealed class FrameOrderTests : IDisposable
{
    readonly TestEngine _engine = new();

    public FrameOrderTests() => Recorder.Journal.Clear();

    public void Dispose() => _engine.Dispose();

    sealed class Late : Recorder;

    [ExecutionOrder(50)]
    sealed class After : Recorder;

    /// <summary>Reads in its first update the value its partner set in its start.</summary>
    sealed class Reader : Recorder
    {
        public Writer? partner;
        protected internal override void OnUpdate()
        {
            Journal.Add($"{Label}:sees {partner?.value}");
            base.OnUpdate();
        }
    }

    sealed class Writer : Recorder
    {
        public string? value;
        protected internal override void OnStart()
        {
            value = "set";
            base.OnStart();
        }
    }

    static Recorder Add(string kind, string label)
    {
        var go = new GameObject(label);
        Recorder r = kind switch { "early" => go.AddComponent<EarlyRecorder>(), "after" => go.AddComponent<After>(), _ => go.AddComponent<Late>() };
        r.Label = label;
        return r;
    }

    [Theory]
    // Three scripts added in this order; every start of the frame runs before its first update, both in execution order.
    [InlineData("plain,plain,plain", "a,b,c")]
    [InlineData("after,plain,early", "c,b,a")]
    [InlineData("plain,early,after", "b,a,c")]
    public void AllStartsOfAFrame_RunBeforeItsUpdates_InExecutionOrder(string kinds, string order)
    {
        var labels = new[] { "a", "b", "c" };
        var k = kinds.Split(',');
        for (int i = 0; i < 3; i++) Add(k[i], labels[i]);
        Recorder.Journal.Clear();

        _engine.Step();

        var expected = order.Split(',').Select(l => l + ":start")
            .Concat(order.Split(',').Select(l => l + ":update"))
            .Concat(order.Split(',').Select(l => l + ":late"));
        Assert.Equal(expected, Recorder.Journal);
    }

    [Fact]
    public void FirstUpdate_SeesWhatAnotherScriptSetInItsStart_WhicheverWasAddedFirst()
    {
        var reader = new GameObject("r").AddComponent<Reader>();
        reader.Label = "reader";
        var writer = new GameObject("w").AddComponent<Writer>();
        writer.Label = "writer";
        reader.partner = writer;

        _engine.Step();

        Assert.Contains("reader:sees set", Recorder.Journal);
    }

    sealed class Spawner : Recorder
    {
        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            if (Time.frameCount == 1) new GameObject("spawned").AddComponent<Late>().Label = "spawned";
        }
    }

    [Fact]
    public void ScriptAddedDuringAnUpdate_StartsAtTheBeginningOfTheNextFrame_BeforeItsUpdates()
    {
        new GameObject("s").AddComponent<Spawner>().Label = "spawner";
        _engine.Step();
        Recorder.Journal.Clear();

        _engine.Step();

        Assert.Equal(["spawned:start", "spawner:update", "spawned:update", "spawner:late", "spawned:late"],
            Recorder.Journal.Where(e => !e.EndsWith(":wake") && !e.EndsWith(":enable")));
    }

    [Fact]
    public void ScriptDisabledBeforeItsFirstFrame_StartsWhenEnabledAgain_Once()
    {
        var r = Add("plain", "a");
        r.enabled = false;
        _engine.Step();
        Assert.DoesNotContain("a:start", Recorder.Journal);

        r.enabled = true;
        _engine.Step(2);
        Assert.Single(Recorder.Journal, "a:start");
    }
}
