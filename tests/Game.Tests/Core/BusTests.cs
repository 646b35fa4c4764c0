using Engine;
using TQ.Core;

namespace Game.Tests.Core;

/// <summary>Commands of the bus tests: each records the messages it executed.</summary>
public sealed class RecordingCommand : ICommand
{
    public static readonly List<string> Executed = new();
    public static int Made;

    public RecordingCommand() => Made++;

    public void Execute(IMessage message) => Executed.Add(message.name);
}

public sealed class OtherCommand : ICommand
{
    public static int Runs;
    public void Execute(IMessage message) => Runs++;
}

public sealed class NotACommand;

public sealed class BusTests : FrameworkFixture
{
    readonly Facade _facade;

    public BusTests()
    {
        RecordingCommand.Executed.Clear();
        RecordingCommand.Made = 0;
        OtherCommand.Runs = 0;
        _facade = new Facade();
        Facade.instance = _facade;
    }

    Listener NewListener(params string[] names) => Listener.On(new GameObject("listener"), names);

    [Fact]
    public void Command_TakesPrecedenceOverListenersAndIsMadeFreshPerMessage()
    {
        var l = NewListener("X");
        _facade.RegisterCommand("X", typeof(RecordingCommand));
        Assert.True(_facade.SendMessageCommand("X"));
        Assert.True(_facade.SendMessageCommand("X", 5));
        Assert.Equal(["X", "X"], RecordingCommand.Executed);
        Assert.Equal(2, RecordingCommand.Made);
        Assert.Empty(l.Heard);
    }

    [Fact]
    public void RegisteringACommandNameAgain_ReplacesTheType()
    {
        _facade.RegisterCommand("X", typeof(RecordingCommand));
        _facade.RegisterCommand("X", typeof(OtherCommand));
        _facade.SendMessageCommand("X");
        Assert.Empty(RecordingCommand.Executed);
        Assert.Equal(1, OtherCommand.Runs);
        _facade.RemoveCommand("X");
        Assert.False(_facade.SendMessageCommand("X"));
    }

    [Fact]
    public void CommandTypeThatIsNoCommand_GivesFalse()
    {
        _facade.RegisterCommand("X", typeof(NotACommand));
        Assert.False(_facade.SendMessageCommand("X"));
        _facade.RegisterCommand("Y", typeof(ICommand));
        Assert.False(_facade.SendMessageCommand("Y"));
    }

    [Theory]
    [InlineData(-1, new[] { "a", "b", "c" })]
    [InlineData(0, new[] { "a" })]
    [InlineData(1, new[] { "a", "b" })]
    [InlineData(2, new[] { "a", "b", "c" })]
    public void Listeners_AreToldInRegistryOrderUntilOneHandles(int handlerIndex, string[] told)
    {
        var order = new List<string>();
        var names = new[] { "a", "b", "c" };
        for (int i = 0; i < names.Length; i++)
        {
            var l = NewListener("X");
            var name = names[i];
            l.React = (_, _) => order.Add(name);
            l.Handles = i == handlerIndex;
        }
        Assert.True(_facade.SendMessageCommand("X"));
        Assert.Equal(told, order);
    }

    [Fact]
    public void NameWithNeitherCommandNorListener_GivesFalseAndLogsNothing()
    {
        using var log = new CapturedLog();
        Assert.False(_facade.SendMessageCommand("NOBODY"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void HasCommand_IgnoresListeners()
    {
        NewListener("X");
        Assert.False(_facade.HasCommand("X"));
        _facade.RegisterCommand("X", typeof(RecordingCommand));
        Assert.True(_facade.HasCommand("X"));
    }

    [Fact]
    public void RemovingSomeNames_KeepsTheRestAndAnEmptySetLeavesTheRegistry()
    {
        var l = NewListener("A", "B");
        Controller.instance.RemoveViewCommand(l, ["A"]);
        _facade.SendMessageCommand("A");
        _facade.SendMessageCommand("B");
        Assert.Equal(["B"], l.Heard);
        Controller.instance.RemoveViewCommand(l, ["B"]);
        Assert.False(_facade.SendMessageCommand("B"));
        Controller.instance.RemoveViewCommand(NewListener(), ["B"]);
    }

    [Fact]
    public void RegistryOrder_ReusesTheMostRecentlyFreedEntryFirst()
    {
        var order = new List<string>();
        Listener Make(string tag)
        {
            var l = NewListener("X");
            l.React = (_, _) => order.Add(tag);
            return l;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        Controller.instance.RemoveViewCommand(a, ["X"]);
        Controller.instance.RemoveViewCommand(c, ["X"]);
        Make("d");
        Make("e");
        Make("f");
        _facade.SendMessageCommand("X");
        Assert.Equal(["e", "b", "d", "f"], order);
        Assert.NotNull(b);
    }

    [Fact]
    public void ListenersAddedAndRemovedDuringADispatch_TakePartFromTheNextDispatch_InRegistryOrder()
    {
        var order = new List<string>();
        Listener Make(string tag)
        {
            var l = NewListener("X");
            l.React = (_, _) => order.Add(tag);
            return l;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        Listener? late = null;
        a.React = (_, _) =>
        {
            order.Add("a");
            if (late is not null) return;
            Controller.instance.RemoveViewCommand(b, ["X"]);
            late = Make("late");
            NewListener("Y");
        };
        _facade.SendMessageCommand("X");
        Assert.Equal(["a", "b", "c"], order);

        order.Clear();
        _facade.SendMessageCommand("X");
        // "late" took the entry "b" freed
        Assert.Equal(["a", "late", "c"], order);

        order.Clear();
        Controller.instance.RegisterViewCommand(b, ["X"]);
        Controller.instance.RemoveViewCommand(a, ["X"]);
        _facade.SendMessageCommand("X");
        Assert.Equal(["late", "c", "b"], order);
    }

    [Fact]
    public void NestedSend_DoesNotCutTheOuterWalkShort()
    {
        var first = NewListener("OUTER");
        var inner = NewListener("INNER");
        var second = NewListener("OUTER");
        first.React = (_, _) => _facade.SendMessageCommand("INNER");
        Assert.True(_facade.SendMessageCommand("OUTER"));
        Assert.Equal(["OUTER"], first.Heard);
        Assert.Equal(["INNER"], inner.Heard);
        Assert.Equal(["OUTER"], second.Heard);
    }

    [Fact]
    public void ListenerFailure_ReachesTheSenderAndLaterListenersAreNotTold()
    {
        var failing = NewListener("X");
        var later = NewListener("X");
        failing.React = (_, _) => throw new InvalidOperationException("listener broke");
        Assert.Throws<InvalidOperationException>(() => _facade.SendMessageCommand("X"));
        Assert.Empty(later.Heard);
        failing.React = null;
        Assert.True(_facade.SendMessageCommand("X"));
        Assert.Equal(["X"], later.Heard);
    }

    [Fact]
    public void NetworkPayload_ReachesListenersLikeAnOrdinaryMessage()
    {
        IMessage? got = null;
        var l = NewListener("NET");
        l.React = (_, m) => got = m;
        Assert.True(_facade.SendMessageCommand("NET", new IntPtr(64), 0, 7));
        var m = Assert.IsType<Message>(got);
        Assert.Equal((new IntPtr(64), 0, 7, false), (m.pbody, m.bodySize, m.cmdId, m.callFromLua));
        Assert.Null(m.body);
    }

    [Fact]
    public void Messages_CarryTheFieldsOfTheirConstructor()
    {
        var plain = new Message("a");
        Assert.Equal((null, IntPtr.Zero, -1, -1, false, false), (plain.body, plain.pbody, plain.bodySize, plain.cmdId, plain.callFromLua, plain.handled));
        var full = new Message("b", "x", true, new IntPtr(3), 4, 5);
        Assert.Equal(("b", "x", new IntPtr(3), 4, 5, true), (full.name, full.body, full.pbody, full.bodySize, full.cmdId, full.callFromLua));
    }

    [Fact]
    public void LuaSend_MarksTheMessage()
    {
        IMessage? got = null;
        NewListener("L").React = (_, m) => got = m;
        _facade.LuaSendMessageCommand("L", 3);
        Assert.True(got!.callFromLua);
        Assert.Equal(3, got.body);
    }

    [Fact]
    public void UIPage_WithoutNamesRegistersNothingAndADestroyedOneStopsListening()
    {
        var silent = NewListener();
        var gone = NewListener("X");
        var stays = NewListener("X");
        EngineObject.Destroy(gone.gameObject);
        Engine.Step();
        _facade.SendMessageCommand("X");
        Assert.Empty(gone.Heard);
        Assert.Equal(["X"], stays.Heard);
        Assert.Empty(silent.Heard);
    }

    [Fact]
    public void PageOpt_ListensBetweenItsOwnersRegisterAndUnregister()
    {
        var page = new NamedPage(new GameObject("model"));
        _facade.SendMessageCommand("P");
        page.RegisterMessages();
        _facade.SendMessageCommand("P");
        page.UnregisterMessages();
        _facade.SendMessageCommand("P");
        Assert.Equal(1, page.Count);
    }

    sealed class NamedPage(GameObject go) : Page_opt(go, go.transform)
    {
        public int Count;
        public override string[]? messages => ["P"];
        public override void OnMessage(IMessage message) => Count++;
    }
}
