using Platform.Lua;
using Platform.Tests.Lua.Fixtures;

namespace Platform.Tests.Lua;

public sealed class LuaSandboxTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("sandbox").FullName;
    readonly LuaState _lua = new();

    public LuaSandboxTests()
    {
        foreach (var folder in new[] { "data", "pkg", "data/lua", "data2" }) Directory.CreateDirectory(Path.Combine(_root, folder));
        File.WriteAllText(Path.Combine(_root, "pkg/a.txt"), "package");
        File.WriteAllText(Path.Combine(_root, "data/lua/mod.lua"), "return 'module'");
        File.WriteAllText(Path.Combine(_root, "data2/b.txt"), "sibling");
        File.WriteAllText(Path.Combine(_root, "outside.lua"), "return 'escaped'");
        _lua.sandbox.WritableFolders.Add(Path.Combine(_root, "data"));
        _lua.sandbox.ReadableFolders.Add(Path.Combine(_root, "pkg"));
        _lua.AddSearchPath(Path.Combine(_root, "data/lua"));
        _lua.Start();
        _lua.SetGlobal("ROOT", _root);
        _lua.classes.Register(typeof(Gauge));
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_root, true);
    }

    [Theory]
    // Files inside the folders work: written in the data folder, read there and in the package folder.
    [InlineData("local f = io.open('notes.txt', 'w') f:write('hi') f:close() return io.open(ROOT .. '/data/notes.txt'):read('a')", "hi")]
    [InlineData("return io.open(ROOT .. '/pkg/a.txt'):read('a')", "package")]
    [InlineData("local n = 0 for l in io.lines(ROOT .. '/pkg/a.txt') do n = n + 1 end return n", "1")]
    [InlineData("io.open('gone.txt', 'w'):close() return os.remove('gone.txt')", "true")]
    [InlineData("io.open('x.txt', 'w'):close() return os.rename('x.txt', 'y.txt')", "true")]
    [InlineData("return require('mod')", "module")]
    [InlineData("return luanet.import_type('Platform.Tests.Lua.Fixtures.Gauge').Add(1, 2)", "3")]
    [InlineData("return luanet.ctype(luanet.import_type('Platform.Tests.Lua.Fixtures.Gauge')) ~= nil", "true")]
    [InlineData("return pcall(function() return luanet.ctype(luanet.import_type('Platform.Tests.Lua.Fixtures.Gauge')).Name end)", "false")]
    // Outside them, or written where only reading is allowed, they are refused with a reason.
    [InlineData("return io.open('/etc/passwd')", "nil")]
    [InlineData("return io.open('../outside.lua')", "nil")]
    [InlineData("return io.open(ROOT .. '/data2/b.txt')", "nil")]
    [InlineData("return io.open(ROOT .. '/pkg/a.txt', 'a')", "nil")]
    [InlineData("return select(2, io.open('a\\0b'))", "it holds a NUL character")]
    [InlineData("return os.remove(ROOT .. '/pkg/a.txt')", "nil")]
    [InlineData("return os.rename(ROOT .. '/data/lua/mod.lua', '/tmp/mod.lua')", "nil")]
    [InlineData("return pcall(io.lines, '/etc/passwd')", "false")]
    [InlineData("return pcall(dofile, ROOT .. '/outside.lua')", "false")]
    [InlineData("return loadfile('/etc/passwd')", "nil")]
    [InlineData("return pcall(require, '..outside')", "false")]
    [InlineData("return pcall(io.input, '/etc/passwd')", "false")]
    // What no script needs is gone.
    [InlineData("return tostring(os.execute) .. tostring(io.popen) .. tostring(os.exit) .. tostring(os.getenv) .. tostring(package.loadlib)", "nilnilnilnilnil")]
    [InlineData("return #package.searchers", "2")]
    [InlineData("return load('return 1 + 1')()", "2")]
    [InlineData("return load(string.dump(function() return 1 end))", "nil")]
    [InlineData("return tostring(debug.getupvalue) .. tostring(debug.getregistry) .. tostring(debug.setmetatable) .. type(debug.traceback)", "nilnilnilfunction")]
    [InlineData("return luanet.import_type('System.IO.File')", "nil")]
    [InlineData("return tostring(luanet.load_assembly) .. tostring(luanet.make_object)", "nilnil")]
    public void ScriptsReachOnlyTheirFolders(string chunk, string expected)
    {
        var results = _lua.DoString(chunk);
        var first = results.Length == 0 || results[0] is null ? "nil" : results[0] is bool b ? (b ? "true" : "false") : results[0]!.ToString();
        Assert.Equal(expected, first);
        Assert.True(File.Exists(Path.Combine(_root, "pkg/a.txt")));
    }
}
