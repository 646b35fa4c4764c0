using System.Numerics;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A scripted asset kind with run-time state, as a field of an abstract kind names it.</summary>
public abstract class StepperBase : ScriptableAsset
{
    public int steps;
    public int taken;
}

public sealed class TimedStepper : StepperBase
{
    public float interval = 1;
    public Vector2 area = new(256, 256);
    public Material? look;
    public List<int> marks = new();
}

/// <summary>Derives from the requested kind's base but not from the requested kind.</summary>
public sealed class OtherAsset : ScriptableAsset { public int value; }

/// <summary>Holds an asset of the abstract kind, as a scene sets it.</summary>
public sealed class StepperHolder : Script { public StepperBase? stepper; }

public sealed class ScriptableAssetTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public ScriptableAssetTests() => _content = new ContentFixture(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AStoredRecord_FillsTheSavedFieldsOfTheNamedKind_AndResolvesItsAssetReferences()
    {
        _content.Text("shader/lib/look.mat", """{ "shader": "Simple/Color", "colors": { "_Color": [0, 1, 0, 1] } }""")
            .Text("data/stepper.asset", """
                { "type": "TimedStepper", "data": { "steps": 5, "interval": 0.2, "area": [32, 48], "marks": [3, 1],
                  "look": { "asset": "shader/lib:look" } } }
                """)
            .Text("level/hold/hold.scene", """
                { "objects": [ { "id": 1, "name": "holder", "components": [
                  { "id": 2, "type": "StepperHolder", "fields": { "stepper": { "asset": "data:stepper" } } } ] } ] }
                """)
            .Build();
        Assert.Contains("shader/lib.bundle", _content.Manifest().GetDirectDependencies("data.bundle"));
        _content.Open("shader/lib.bundle");
        var data = _content.Open("data.bundle");
        var stepper = Assert.IsType<TimedStepper>(data.LoadAsset<StepperBase>("stepper"));
        Assert.Equal((5, 0.2f, new Vector2(32, 48)), (stepper.steps, stepper.interval, stepper.area));
        Assert.Equal([3, 1], stepper.marks);
        Assert.Equal(new Color(0, 1, 0, 1), stepper.look!.GetColor("_Color"));
        Assert.Equal("data.bundle:stepper", stepper.assetPath);

        _content.Open("level/hold.bundle");
        Assert.NotNull(Scenes.Load("hold"));
        Assert.IsType<TimedStepper>(GameObject.Find("holder")!.GetComponent<StepperHolder>()!.stepper);
    }

    [Theory]
    [InlineData("""{ "type": "OtherAsset", "data": { "value": 1 } }""", "no kind of StepperBase")]
    [InlineData("""{ "type": "StepperBase", "data": { } }""", "no kind of StepperBase")]
    [InlineData("""{ "type": "TimedStepper", "data": [1] }""", "not an object")]
    public void ARecordOfAnotherKind_OrWithoutAnObject_DoesNotLoad(string record, string error)
    {
        _content.Text("data/stepper.asset", record).Build();
        using var log = new LogCapture();
        Assert.Null(_content.Open("data.bundle").LoadAsset<StepperBase>("stepper"));
        Assert.Contains(log.Errors, e => e.Contains(error));
    }

    [Fact]
    public void AFieldThatDoesNotRead_KeepsItsDefault_AndTheOthersStillLoad()
    {
        _content.Text("data/stepper.asset", """{ "type": "TimedStepper", "data": { "steps": "many", "interval": 3, "speed": 2 } }""").Build();
        using var log = new LogCapture();
        var stepper = Assert.IsType<TimedStepper>(_content.Open("data.bundle").LoadAsset<StepperBase>("stepper"));
        Assert.Equal((0, 3f), (stepper.steps, stepper.interval));
        Assert.Contains(log.Errors, e => e.Contains("steps cannot be read"));
        Assert.Contains(log.Warnings, e => e.Contains("no saved field \"speed\""));
    }
}
