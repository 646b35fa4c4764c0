using DevServer.Http;
using Engine;
using Game.Tests.Resources;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>The forced-success request against the dev server: a failed attempt asks the player, a retry that works completes it.</summary>
[Collection(WebServerCollection.Name)]
public sealed class ForceSuccessRequestTests(WebServerFixture server) : BootUiFixture
{
    const string LatePath = "/cfg/late.txt";

    int _created, _callbacks, _clears;
    string? _text;

    ForceSuccessRequest NewRequest()
    {
        var request = new ForceSuccessRequest();
        request.Init(() => { _created++; return new WebRequest(server.Url(LatePath), 5); },
            r => ((WebRequest)r).state == WebRequest.RequestState.Success,
            r => { _callbacks++; _text = ((WebRequest)r).text; },
            r => { _clears++; ((WebRequest)r).Dispose(); });
        return request;
    }

    string LateFile => Path.Combine(server.Root, "content", "cfg", "late.txt");

    void StepUntil(Func<bool> done, string what) => Engine.StepUntil(done, what);

    int Fetches() => File.Exists(server.LogPath) ? RequestLog.Read(server.LogPath).Count(r => RequestPath.Same(r.Path, LatePath)) : 0;

    [Fact]
    public void AFailedAttempt_ShowsTheRetryBox_AndARetryThatWorksCompletesTheRequestOnce()
    {
        File.Delete(LateFile);
        int earlier = Fetches();
        var request = NewRequest();
        Manager.StartRequest(request);
        StepUntil(() => Boxes().Length == 1, "the retry box");

        var box = Boxes()[0];
        Assert.Equal(("提示", ForceSuccessRequest.RetryText), (box.titleLabel!.text, box.contentLabel!.text));
        Assert.Equal((ForceSuccessRequest.RetryLabel, ForceSuccessRequest.QuitLabel), (Label(box.btnL), Label(box.btnR)));
        Assert.Equal((1, 0, 1), (_created, _callbacks, _clears));
        Assert.False(request.isDone);
        Assert.True(Logged("----->WaitMessageBox():提示,<color=red> 网络超时，是否重新连接？</color>"));

        File.WriteAllText(LateFile, "恢复了");
        box.btnL!.Click();
        StepUntil(() => request.isDone, "the second attempt");

        Assert.Equal((2, 1, 2), (_created, _callbacks, _clears));
        Assert.Equal("恢复了", _text);
        Assert.Null(request.request);
        Assert.Empty(Boxes());
        Assert.Equal(2, Fetches() - earlier);
        File.Delete(LateFile);
    }

    [Fact]
    public void TheRetryBoxesQuitButton_QuitsWithoutAnotherAttempt()
    {
        File.Delete(LateFile);
        var request = NewRequest();
        Manager.StartRequest(request);
        StepUntil(() => Boxes().Length == 1, "the retry box");

        Boxes()[0].btnR!.Click();
        Engine.Step(5);

        Assert.True(Engine.Loop.QuitRequested);
        Assert.Equal(1, _created);
        Assert.False(request.isDone);
    }

    [Fact]
    public void AFirstAttemptThatWorks_ShowsNoBox()
    {
        File.WriteAllText(LateFile, "在线");
        var request = NewRequest();
        Manager.StartRequest(request);
        StepUntil(() => request.isDone, "the attempt");

        Assert.Equal((1, 1, 1), (_created, _callbacks, _clears));
        Assert.Empty(Boxes());
        File.Delete(LateFile);
    }

    [Fact]
    public void Init_NeedsAllFourFunctions() =>
        Assert.Throws<ArgumentNullException>(() => new ForceSuccessRequest().Init(() => new MessageBoxRequest(), _ => true, _ => { }, null!));
}
