using System.Text.Json;
using Engine;
using Game.Tests.Services;
using Platform.Lua;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.Update;

public sealed class HeadPictureServer() : TestServer("head-pictures");

/// <summary>The head-picture cache as the scripts fill it: only new or changed addresses are fetched, unsafe ids never become paths.</summary>
public sealed class HeadPictureTests : ServicesFixture, IClassFixture<HeadPictureServer>
{
    readonly HeadPictureServer _server;
    readonly LuaState _lua = new();
    readonly List<IMessage> _done;
    readonly string _folder = "/" + Guid.NewGuid().ToString("N") + "/";

    public HeadPictureTests(HeadPictureServer server)
    {
        _server = server;
        LuaExports.Register(_lua);
        TargetResourcesUpdater.Instance = new TargetResourcesUpdater { forceFullSpeed = true };
        _done = Listen(TargetResourcesUpdater.HeadPictureDone);
        _server.Serve(_folder + "a.png", "picture a"u8.ToArray());
        _server.Serve(_folder + "b.png", "picture b"u8.ToArray());
    }

    public override void Dispose()
    {
        TargetResourcesUpdater.Reset();
        _lua.Dispose();
        base.Dispose();
    }

    string Pic(string name) => _server.Url(_folder + name);

    int Fetches() => _server.Requests(_folder + "a.png").Count + _server.Requests(_folder + "b.png").Count;

    void Batch(params (string id, string url)[] pictures)
    {
        int before = _done.Count;
        var ids = string.Join(",", pictures.Select(p => "'" + p.id + "'"));
        var urls = string.Join(",", pictures.Select(p => "'" + p.url + "'"));
        _lua.DoString($"TargetResourcesUpdater.Instance:SavaHeadLocalInfo({{{ids}}}, {{{urls}}})");
        Engine.StepUntil(() => _done.Count > before, "the batch's end");
    }

    static string Picture(string id) => global::Engine.App.persistentDataPath + "/Common/HeadPicture/" + id + ".png";

    [Fact]
    public void UnchangedAddresses_EndTheBatchAtOnce_AndAChangedOneIsFetchedAgain()
    {
        Batch(("1001", Pic("a.png")), ("1002", Pic("b.png")));
        Assert.Equal(2, Fetches());
        Assert.Equal("picture b", File.ReadAllText(Picture("1002")));

        Batch(("1001", Pic("a.png")), ("1002", Pic("b.png")));
        Assert.Equal(2, Fetches());

        Batch(("1001", Pic("b.png")));
        Assert.Equal(3, Fetches());
        Assert.Equal("picture b", File.ReadAllText(Picture("1001")));
        var record = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(global::Engine.App.persistentDataPath + "/Common/downloadHeadFile.json"))!;
        Assert.Equal(Pic("b.png"), record["1001"]);
    }

    [Theory]
    [InlineData("../1001")]
    [InlineData("a/b")]
    [InlineData("")]
    public void AnUnsafeId_IsRefused_AndTheBatchStillEnds(string id)
    {
        Batch((id, Pic("a.png")));
        Assert.Equal(0, Fetches());
        Assert.Null(_lua.DoString($"return TargetResourcesUpdater.Instance:LoadOneImage('{id}', 64)")[0]);
        Assert.True(Log.Has(LogType.Error, "refused an account id"));
    }

    [Fact]
    public void AFailedPicture_DoesNotStallTheBatch_AndIsAskedForAgainNextTime()
    {
        Batch(("1001", Pic("missing.png")), ("1002", Pic("b.png")));
        Assert.True(File.Exists(Picture("1002")));
        Batch(("1001", Pic("missing.png")));
        Assert.Equal(2, _server.Requests(_folder + "missing.png").Count);
    }
}
