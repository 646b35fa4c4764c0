using TQ.Mgr;
using Engine;
using TQ;
using TQ.Core;
using TQ.Net;
using TQ.Network;

namespace Game.Tests.Core;

/// <summary>A manager component that records whether it woke.</summary>
public sealed class WakeProbe : UIPage
{
    public static int Woken;
    protected override void OnWake()
    {
        base.OnWake();
        Woken++;
    }
}

public sealed class ManagerRegistryTests : FrameworkFixture
{
    public ManagerRegistryTests() => WakeProbe.Woken = 0;

    [Fact]
    public void AddManager_OfAComponentType_AddsAFreshComponentThatWakesInsideTheCall()
    {
        var given = new GameObject("elsewhere").AddComponent<WakeProbe>();
        int before = WakeProbe.Woken;
        App.AddManager(typeof(WakeProbe), given);
        Assert.Equal(before + 1, WakeProbe.Woken);
        var registered = App.GetManager<WakeProbe>();
        Assert.NotSame(given, registered);
        Assert.Same(GameManagerObject, registered!.gameObject);
    }

    [Fact]
    public void AddManager_Twice_KeepsTheFirst()
    {
        App.AddManager(typeof(WakeProbe), null);
        var first = App.GetManager<WakeProbe>();
        App.AddManager(typeof(WakeProbe), null);
        Assert.Same(first, App.GetManager<WakeProbe>());
        Assert.Single(GameManagerObject.GetComponents<WakeProbe>());
    }

    [Fact]
    public void PlainManagers_AreRegisteredAsGivenAndNoneRegistersNothing()
    {
        var plain = new List<int>();
        App.AddManager(typeof(List<int>), plain);
        Assert.Same(plain, App.GetManager("List`1"));
        App.AddManager(typeof(string), null);
        Assert.Null(App.GetManager("String"));
    }

    [Fact]
    public void GetManager_OfAnotherTypeUnderTheName_GivesNone()
    {
        App.AddManager(typeof(WakeProbe), null);
        Assert.Null(App.GetManager<TQ.Fixtures.WakeProbe>());
        Assert.Null(App.GetManager("Never"));
    }

    [Fact]
    public void RemoveManager_DestroysAComponentAndForgetsTheKey()
    {
        App.AddManager(typeof(WakeProbe), null);
        var probe = App.GetManager<WakeProbe>()!;
        App.RemoveManager(typeof(WakeProbe));
        Assert.False(probe.IsAlive());
        Assert.Null(App.GetManager<WakeProbe>());
        App.RemoveManager(typeof(WakeProbe));
    }

    [Fact]
    public void Accessor_LooksADestroyedManagerUpAgain()
    {
        Assert.Null(FrameworkFacade.netManager);
        App.AddManager(typeof(NetworkManager), null);
        var first = FrameworkFacade.netManager;
        Assert.NotNull(first);
        App.RemoveManager(typeof(NetworkManager));
        Engine.Step();
        Assert.Null(FrameworkFacade.netManager);
        App.AddManager(typeof(NetworkManager), null);
        var second = FrameworkFacade.netManager;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void PlainAccessor_FindsTheChatDatabaseOnceItIsRegistered()
    {
        Assert.Null(FrameworkFacade.sqliteManager);
        using var database = new SQliteManager();
        App.AddManager(typeof(SQliteManager), database);
        Assert.Same(database, FrameworkFacade.sqliteManager);
    }

    [Fact]
    public void GameManager_IsFoundAgainAfterTheCachedOneIsGone()
    {
        Assert.Same(GameManagerObject, ((Facade)App).gameManager);
        EngineObject.DestroyNow(GameManagerObject);
        Assert.Null(((Facade)App).gameManager);
        var replacement = new GameObject("GameManager");
        Assert.Same(replacement, ((Facade)App).gameManager);
    }

    [Fact]
    public void AManagerWhoseObjectWentWithIt_IsNoneUntilRegisteredAgain_ThenANewOneHolds()
    {
        App.AddManager(typeof(WakeProbe), null);
        var first = App.GetManager<WakeProbe>()!;
        // The holder goes (a scene loaded over one that was not kept), and a new one takes its name.
        EngineObject.DestroyNow(GameManagerObject);
        Assert.Null(App.GetManager<WakeProbe>());
        var holder = new GameObject("GameManager");
        App.AddManager(typeof(WakeProbe), null);
        var second = App.GetManager<WakeProbe>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(holder, second!.gameObject);
    }

    [Fact]
    public void AppFacadeInstance_IsMadeOnceWithTheBaseCommandsAndNoneForAnotherFacadeType()
    {
        var app = AppFacade.instance;
        Assert.Same(app, AppFacade.instance);
        Assert.True(app!.HasCommand("showFPS"));
        Facade.instance = new Facade();
        Assert.Null(AppFacade.instance);
        Assert.Throws<NotImplementedException>(() => Facade.instance.CallLua("f", 1));
    }

    [Theory]
    [InlineData("", 1, true)]
    [InlineData("+", 2, true)]
    [InlineData("-", 0, false)]
    [InlineData("--", -1, false)]
    [InlineData("+--", 0, false)]
    public void ReferenceCount_CountsWithoutALowerBound(string ops, int expected, bool hasRef)
    {
        var rc = new ReferenceCount<string>("held");
        foreach (var op in ops) { if (op == '+') rc.IncRef(); else rc.DecRef(); }
        Assert.Equal((expected, hasRef), (rc.refCount, rc.HasRef));
    }

    [Fact]
    public void ReferenceCount_CopyTakesTheCountButKeepsTheObject()
    {
        var rc = new ReferenceCount<string>("held");
        var other = new ReferenceCount<string>("other");
        other.IncRef();
        rc.Copy(other);
        Assert.Equal((2, "held"), (rc.refCount, rc.refObj));
    }
}
