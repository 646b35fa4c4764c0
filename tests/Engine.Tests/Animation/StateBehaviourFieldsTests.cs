using Engine.Animation;
using TestSupport;
using static Engine.Tests.Animation.AnimationFixtures;

namespace Engine.Tests.Animation;

/// <summary>A state behaviour's saved fields written from the controller's "Type:field=value;..." entry.</summary>
public sealed class StateBehaviourFieldsTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    public sealed class Configured : StateBehaviour
    {
        public static Configured? Last;
        public string label = "none";
        public float pro = -1;
        public int count = -1;
        public bool flag;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Last = this;
    }

    [Theory]
    [InlineData("Configured:label=OnJumpBegin;pro=0.25;count=3;flag=true", "OnJumpBegin", 0.25f, 3, true, null)]
    [InlineData("Configured: label = a b ; pro=2", "a b", 2f, -1, false, null)]
    [InlineData("Configured:label=;count=7", "", -1f, 7, false, null)]
    [InlineData("Configured:pro=fast;label=x", "x", -1f, -1, false, "\"fast\" is not a value of field pro")]
    [InlineData("Configured:missing=1;count=2", "none", -1f, 2, false, "no field missing")]
    public void FieldsOfTheEntry_AreWritten_AndABadPairIsReportedAndSkipped(string entry, string label, float pro, int count, bool flag, string? reported)
    {
        using var log = new CapturedLog();
        Configured.Last = null;
        var go = new GameObject("npc");
        go.AddComponent<Animator>().runtimeAnimatorController =
            Controller([], Layer("Base Layer", [State("idle", Clip("idle", 1, true), behaviours: entry)]));
        _engine.Step(1, 0.1f);

        var b = Assert.IsType<Configured>(Configured.Last);
        Assert.Equal((label, pro, count, flag), (b.label, b.pro, b.count, b.flag));
        var warnings = log.Texts(LogType.Warning).Where(t => t.Contains("state behaviour Configured")).ToList();
        if (reported is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, t => t.Contains(reported));
    }
}
