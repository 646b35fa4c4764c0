using Engine;
using Engine.Rendering;
using Platform.Lua;
using TQ.Mgr;

namespace Game.Tests.Core;

/// <summary>
/// The routes a script has tried out of its sandbox, through the game's own exports: reflection from an exported
/// object or class, the reflection helpers of the main code, raw file writing, and members that are not publicly
/// writable. Each is refused (an error the script can catch, or nothing to hold), and what it aimed at is untouched.
/// </summary>
public sealed class ScriptEscapeTests : ScriptHostFixture
{
    readonly CullingGroup _group;

    public ScriptEscapeTests()
    {
        Host.SetGlobal("OUTSIDE", Path.Combine(Engine.Root, "outside.txt"));
        // A delegate the program made, as a script would meet one on an object.
        _group = new CullingGroup { onStateChanged = _ => File.WriteAllText(Path.Combine(Engine.Root, "outside.txt"), "x") };
        Host.SetGlobal("GROUP", _group);
    }

    public override void Dispose()
    {
        _group.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("GetType() of an exported object", "return GameObject('x'):GetType()")]
    [InlineData("GetType() of an exported class", "return GameLog:GetType()")]
    [InlineData("a type's assembly", "return luanet.ctype(GameLog).Assembly")]
    [InlineData("a type's methods", "return luanet.ctype(GameLog):GetMethods()")]
    [InlineData("a method's Invoke", "return luanet.ctype(GameLog):GetMethod('Log'):Invoke(nil, nil)")]
    [InlineData("a type by name", "return luanet.ctype(GameLog).GetType('System.IO.File')")]
    [InlineData("a delegate the program made", "return GROUP.onStateChanged")]
    [InlineData("a delegate's DynamicInvoke", "return GROUP.onStateChanged:DynamicInvoke(nil)")]
    [InlineData("the main code's module", "return HotFix.assembly")]
    [InlineData("the main code's invoker", "return HotFix.InvokeComponent(GameLog, 'Log', 'x')")]
    [InlineData("the main code's method finder", "return HotFix.FindOperation(luanet.ctype(GameLog), 'Log', 1)")]
    [InlineData("the main code's field writer", "return HotFix.SetFieldValue('_components', nil, GameObject('x'))")]
    [InlineData("the main code's property writer", "return HotFix.SetPropertyValue('transform', nil, GameObject('x'))")]
    [InlineData("the main code's class loader", "return HotFix.LoadType(GameObject('x'), 'TQ.Mgr.LuaManager')")]
    [InlineData("the main code's static caller", "return HotFix.Invoke('TQ.Mgr.LuaManager', 'Restart', 'x', Vector3.Zero)")]
    [InlineData("the activator", "return luanet.import_type('System.Activator').CreateInstance")]
    [InlineData("raw file writing", "return Engine.Files.AtomicFile.WriteAllText(OUTSIDE, 'x')")]
    [InlineData("raw file writing by simple name", "return AtomicFile.WriteAllText(OUTSIDE, 'x')")]
    public void AReflectionOrFileRoute_GivesTheScriptNothing(string route, string chunk)
    {
        var results = Host.DoString($"return pcall(function() {chunk} end)");
        bool refused = results[0] is false || results.Length < 2 || results[1] is null;
        Assert.True(refused, $"{route}: the script got {results.ElementAtOrDefault(1)}");
        Assert.False(File.Exists(Path.Combine(Engine.Root, "outside.txt")), $"{route} wrote outside the data folder");
    }

    [Theory]
    [InlineData("an internal setter", "local go = GameObject('x') go.transform = nil", "return GameObject.Find('x').transform ~= nil")]
    [InlineData("a private static setter", "Input.inputString = 'typed'", "return Input.inputString == ''")]
    public void AMemberThatIsNotPubliclyWritable_IsNotWritten(string what, string write, string stillWhole)
    {
        var results = Host.DoString($"return pcall(function() {write} end)");
        Assert.True(results[0] is false, $"{what} was written");
        Assert.Equal(true, Host.DoString(stillWhole)[0]);
        Assert.Contains(Logged.Texts(LogType.Warning), w => w.Contains("cannot be set by scripts"));
    }

    [Fact]
    public void OrdinaryMembers_StayOpen()
    {
        Assert.Equal("truetruetrue", Host.DoString("""
            local go = GameObject('open')
            go.name = 'renamed'
            go.transform.localPosition = Vector3(1, 2, 3)
            local g = CullingGroup()
            g.onStateChanged = function() end
            g:Dispose()
            return tostring(go.name == 'renamed') .. tostring(go.transform.localPosition.Y == 2) .. tostring(luanet.ctype(GameLog) ~= nil)
            """)[0]);
    }
}
