using Engine;
using Engine.Tests.Assets;

namespace Engine.Tests.Core;

public sealed class SendMessageTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    sealed class Overloaded : Script
    {
        public readonly List<string> Calls = new();
        void OnHit() => Calls.Add("none");
        void OnHit(string what) => Calls.Add($"text {what}");
        void OnHit(int amount) => Calls.Add($"int {amount}");
    }

    sealed class Throws : Script
    {
        void OnHit(object? _) => throw new InvalidOperationException("receiver broke");
    }

    sealed class PlainOnly : Script
    {
        public int calls;
        void OnHit() => calls++;
    }

    [Theory]
    [InlineData(null, "none")]
    [InlineData("sword", "text sword")]
    [InlineData(7, "int 7")]
    [InlineData(2.5, "none")]    // no form takes a double: the plain form runs
    public void Overloads_PickTheFormThatTakesTheArgument_OrThePlainOne(object? arg, string expected)
    {
        var receiver = new GameObject("target").AddComponent<Overloaded>();
        receiver.gameObject.SendMessage("OnHit", arg);
        Assert.Equal([expected], receiver.Calls);
    }

    [Fact]
    public void ThrowingReceiver_IsLogged_AndTheOthersStillRun()
    {
        var go = new GameObject("target");
        go.AddComponent<Throws>();
        var after = go.AddComponent<Overloaded>();
        var plain = go.AddComponent<PlainOnly>();
        using var log = new LogCapture();

        go.SendMessage("OnHit", "x");

        Assert.Equal(["text x"], after.Calls);
        Assert.Equal(1, plain.calls);
        Assert.Contains(log.Errors, e => e.Contains("receiver broke") && e.Contains("OnHit") && e.Contains("Throws"));
    }
}
