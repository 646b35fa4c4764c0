using System.Numerics;
using Engine;
using TQ;
using TQ.Core;

namespace Game.Tests.Core;

/// <summary>
/// The sample scripts check their keys every frame from routines of the game's Lua host, dozens of
/// <c>Input.GetKeyDown(Key[name])</c> and <c>Input.GetKey(Key.X)</c> a frame: once warm such a frame allocates
/// nothing, and the checks still see the keys the device holds.
/// </summary>
public sealed class ScriptKeyCheckAllocationTests : FrameworkFixture
{
    sealed class Keyboard : IInputDevice
    {
        public readonly HashSet<Key> held = new();
        public bool IsKeyDown(Key key) => held.Contains(key);
        public bool IsMouseButtonDown(int button) => false;
        public Vector2 MousePosition => Vector2.Zero;
        public Vector2 ScrollDelta => Vector2.Zero;
        public string TypedText => "";
    }

    readonly Keyboard _keyboard = new();

    public ScriptKeyCheckAllocationTests()
    {
        AddLuaHost();
        Input.UseInputDevice(_keyboard);
        Engine.Step(2);
        // Shaped like the sample's key loops: names read from a table, a class's enum read inline, a few held keys.
        AppFacade.luaManager!.DoString("""
            local names = { "F3", "F4", "F7", "F10", "G", "H", "N", "Alpha1", "Alpha2", "Alpha3", "Alpha4", "Alpha5",
                            "Alpha6", "Alpha7", "Alpha8", "Alpha9", "Alpha0", "Space", "LeftShift", "Tab" }
            keyFrames, pressed, held = 0, {}, {}
            routine.start(function()
              while true do
                for i = 1, #names do
                  local name = names[i]
                  if Input.GetKeyDown(Key[name]) then pressed[name] = (pressed[name] or 0) + 1 end
                  if Input.GetKey(Key[name]) then held[name] = (held[name] or 0) + 1 end
                end
                if Input.GetKeyDown(Key.F3) and Input.GetKeyUp(Key.F4) then pressed.both = true end
                keyFrames = keyFrames + 1
                coroutine.yield()
              end
            end)
            """);
    }

    object? Lua(string expression) => AppFacade.luaManager!.DoString("return " + expression)![0];

    public override void Dispose()
    {
        Input.UseInputDevice(null);
        base.Dispose();
    }

    [Fact]
    public void WarmFrameOfKeyChecks_AllocatesNothing()
    {
        Engine.Step(30);
        // The least of three windows: another test's main-thread work may land in any engine's step.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(Convert.ToInt64(Lua("keyFrames")) >= 210);
        Assert.Equal(0, least);
    }

    [Fact]
    public void KeyChecks_SeeThePressAndTheHold()
    {
        _keyboard.held.Add(Key.F3);
        Engine.Step(3);
        _keyboard.held.Remove(Key.F3);
        Engine.Step(2);
        Assert.Equal(1L, Lua("pressed.F3"));
        Assert.Equal(3L, Lua("held.F3"));
        Assert.Null(Lua("pressed.F4"));
    }
}
