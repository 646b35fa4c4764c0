using Platform.Lua;

namespace Platform.Tests.Lua;

/// <summary>Chunks made by <c>load</c> and <c>loadfile</c> in the game's Lua host behave as in standard Lua, source text only.</summary>
public sealed class LoadChunkTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("load-chunks").FullName;
    readonly LuaState _lua = new();

    public LoadChunkTests()
    {
        File.WriteAllText(Path.Combine(_root, "settings.lua"), "counter = (counter or 0) + 1 return GameName, ...");
        File.WriteAllText(Path.Combine(_root, "env.lua"), "return x");
        _lua.sandbox.WritableFolders.Add(_root);
        _lua.Start();
        _lua.SetGlobal("ROOT", _root);
        _lua.DoString("GameName = 'game'");
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_root, true);
    }

    [Theory]
    // Globals read and written.
    [InlineData("return load('return GameName')()", "game")]
    [InlineData("load('written = 42')() return written", "42")]
    [InlineData("return load('return string.format(\"%d\", 7)')()", "7")]
    [InlineData("return load('return ' .. '{ a = 1, b = { 2, 3 } }')().b[2]", "3")]
    // Varargs reach the chunk.
    [InlineData("return select('#', load('return ...')(1, nil, 3))", "3")]
    [InlineData("return load('local a, b = ... return a .. b')('x', 'y')", "xy")]
    // A reader function gives the text in pieces until it gives nil or "".
    [InlineData("local parts, i = { 'return ', 'Game', 'Name' }, 0 return load(function() i = i + 1 return parts[i] end)()", "game")]
    [InlineData("local done return load(function() if done then return '' end done = true return 'return 5' end)()", "5")]
    // A name shows in messages.
    [InlineData("return select(2, load('x x', '=my chunk'))", "my chunk:1: syntax error near 'x'")]
    [InlineData("return select(2, pcall(load('error(\"boom\")', '@cfg.lua')))", "cfg.lua:1: boom")]
    // An explicit environment, nil included, is the chunk's.
    [InlineData("return load('return x', 'env', 't', { x = 'own' })()", "own")]
    [InlineData("return load('return GameName', 'env', 't', {})()", "nil")]
    [InlineData("return select(2, pcall(load('return GameName', '=env', 't', nil)))", "env:1: attempt to index a nil value (upvalue '_ENV')")]
    [InlineData("return load('return GameName', nil, nil)()", "game")]
    // Compiled chunks stay refused, whatever the mode says.
    [InlineData("return load('return 1', 'b', 'b')", "nil")]
    [InlineData("return select(2, load('return 1', 'b', 'b')):find('mode is .b.') ~= nil", "true")]
    [InlineData("return load(string.dump(function() return 1 end))", "nil")]
    [InlineData("return load(string.dump(function() return 1 end), 'd', 'bt')", "nil")]
    [InlineData("return load('return 2', 'mode', 'bt')()", "2")]
    // loadfile alike: globals, varargs, an environment, modes.
    [InlineData("return loadfile(ROOT .. '/settings.lua')('arg')", "game")]
    [InlineData("local f = loadfile(ROOT .. '/settings.lua') f() f() return counter", "2")]
    [InlineData("return select(2, loadfile(ROOT .. '/settings.lua')('a', 'b'))", "a")]
    [InlineData("return loadfile(ROOT .. '/env.lua', 't', { x = 'file env' })()", "file env")]
    [InlineData("return loadfile(ROOT .. '/env.lua', 'b')", "nil")]
    [InlineData("return dofile(ROOT .. '/settings.lua')", "game")]
    public void Chunk_BehavesAsStandardLua(string chunk, string expected)
    {
        var results = _lua.DoString(chunk);
        var first = results.Length == 0 || results[0] is null ? "nil" : results[0] is bool b ? (b ? "true" : "false") : results[0]!.ToString();
        Assert.Equal(expected, first);
    }
}
