using Engine;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The main code's calls by name: operations found by name and argument count, and the module's classes by full name.</summary>
public sealed class HotFixInvokeTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    public sealed class Target : Script
    {
        public static int StaticCalls;
        public readonly List<string> calls = new();
        public void Act() => calls.Add("act");
        public void Act(string what, float how) => calls.Add($"act {what} {how}");
        public static void Count() => StaticCalls++;
        void Hidden() => calls.Add("hidden");
    }

    [Theory]
    [InlineData("Act", new object[0], true, "act")]
    [InlineData("Act", new object[] { "run", 0.5f }, true, "act run 0.5")]
    [InlineData("Act", new object[] { "run" }, false, null)]      // no one-argument form
    [InlineData("Hidden", new object[0], false, null)]            // not public
    [InlineData("Missing", new object[0], false, null)]
    public void InvokeComponent_CallsThePublicOperationOfThatNameAndCount_OrAnswersFalse(string name, object[] args, bool called, string? heard)
    {
        var target = new GameObject("t").AddComponent<Target>();
        Assert.Equal(called, HotFix.InvokeComponent(target, name, args));
        Assert.Equal(heard is null ? [] : [heard], target.calls);
    }

    [Fact]
    public void InvokeComponent_ReachesStaticOperations_AndRefusesNoObject()
    {
        Target.StaticCalls = 0;
        Assert.True(HotFix.InvokeComponent(new GameObject("t").AddComponent<Target>(), "Count"));
        Assert.False(HotFix.InvokeComponent(null, "Count"));
        Assert.Equal(1, Target.StaticCalls);
        Assert.NotNull(HotFix.assembly.GetType("TQ.Entites.EntityMonster"));
        Assert.NotNull(HotFix.assembly.GetType("TQ.FwGame.AnimatorEventView"));
    }
}
