using Platform.Lua;

namespace Platform.Tests.Lua;

/// <summary>
/// Apart from what the sandbox takes away, a script in the game's Lua host meets standard Lua 5.4: each case is a
/// chunk as a script writes it and the text it gives.
/// </summary>
public sealed class StandardLuaTests : IDisposable
{
    readonly LuaState _lua = new();

    public StandardLuaTests() => _lua.Start();

    public void Dispose() => _lua.Dispose();

    string Run(string chunk)
    {
        var results = _lua.DoString(chunk);
        return results.Length == 0 || results[0] is null ? "nil" : results[0] is bool b ? (b ? "true" : "false") : results[0]!.ToString()!;
    }

    [Theory]
    // Strings and patterns.
    [InlineData("return ('%5.2f|%-4d|%x|%q'):format(3.14159, 7, 255, 'a\\nb')", " 3.14|7   |ff|\"a\\\nb\"")]
    [InlineData("return ('hello world'):gsub('o', '0')", "hell0 w0rld")]
    [InlineData("return select(2, ('hello world'):gsub('o', '0'))", "2")]
    [InlineData("return ('key = value'):match('^(%w+)%s*=%s*(%w+)$')", "key")]
    [InlineData("local t = {} for w in ('a,b,,c'):gmatch('([^,]*)') do t[#t + 1] = '<' .. w .. '>' end return table.concat(t)", "<a><b><><c>")]
    [InlineData("return ('THE (quick) fox'):find('%((%a+)%)')", "5")]
    [InlineData("return ('abc'):rep(3, '-')", "abc-abc-abc")]
    [InlineData("return ('%bxy'):len() .. ('f(a(b)c)d'):match('%b()')", "4(a(b)c)")]
    [InlineData("return ('hello'):byte(-1) .. string.char(72, 105)", "111Hi")]
    [InlineData("return ('  trim me  '):match('^%s*(.-)%s*$')", "trim me")]
    [InlineData("return ('x=1, y=2'):gsub('(%w+)=(%w+)', '%2=%1')", "1=x, 2=y")]
    [InlineData("return ('abc'):gsub('%w', { a = 'A', b = false })", "Abc")]
    [InlineData("return ('THE'):lower() .. ('the'):upper() .. ('abc'):reverse() .. ('abcdef'):sub(-3, -2)", "theTHEcbade")]
    [InlineData("return tostring(('x'):find('[', 1, true))", "nil")]
    [InlineData("return select(2, pcall(string.rep))", "bad argument #1 to 'string.rep' (string expected, got no value)")]
    [InlineData("return select(2, pcall(string.find, 'a', '[a'))", "malformed pattern (missing ']')")]
    [InlineData("return ('%s %s'):format(nil, true) .. ' ' .. tostring(12):len()", "nil true 2")]
    [InlineData("return string.format('%g %g %.3f %5s %-5s|', 1e20, 0.1, 2/3, 'ab', 'cd')", "1e+20 0.1 0.667    ab cd   |")]
    // string.pack and unpack.
    [InlineData("return #string.pack('<i4 d s1 z', 1, 2.5, 'ab', 'c')", "17")]
    [InlineData("return string.unpack('<i2', string.pack('<i2', -2))", "-2")]
    [InlineData("return select(2, string.unpack('>I3 s2', string.pack('>I3 s2', 70000, 'xy')))", "xy")]
    [InlineData("return string.packsize('<i4 i8 d')", "20")]
    [InlineData("return select(2, pcall(string.pack, 'i1', 300))", "bad argument #2 to 'string.pack' (integer overflow)")]
    // utf8.
    [InlineData("return utf8.char(20013, 25991) .. utf8.len('中文') .. #'中文'", "中文26")]
    [InlineData("local t = {} for p, c in utf8.codes('aé中') do t[#t + 1] = p .. ':' .. c end return table.concat(t, ' ')", "1:97 2:233 4:20013")]
    [InlineData("return utf8.codepoint('中文', 1, -1) .. ' ' .. utf8.offset('中文', 2)", "20013 4")]
    [InlineData("return tostring(utf8.len('\\xff'))", "nil")]
    [InlineData("return ('中文'):match(utf8.charpattern)", "中")]
    // Integers and floats.
    [InlineData("return math.type(1) .. math.type(1.0) .. tostring(math.type('1'))", "integerfloatnil")]
    [InlineData("return 7 // 2 .. ' ' .. 7.0 // 2 .. ' ' .. -7 // 2 .. ' ' .. 7 % -3 .. ' ' .. 2^10 .. ' ' .. 7 / 2", "3 3.0 -4 -2 1024.0 3.5")]
    [InlineData("return math.maxinteger + 1 == math.mininteger", "true")]
    [InlineData("return (3 | 5) .. ' ' .. (3 & 5) .. ' ' .. (3 ~ 5) .. ' ' .. (~0) .. ' ' .. (1 << 62) .. ' ' .. (-1 >> 63)", "7 1 6 -1 4611686018427387904 1")]
    [InlineData("return math.tointeger(3.0) .. ' ' .. tostring(math.tointeger(3.5)) .. ' ' .. 10 // 0.0 .. ' ' .. -(0/0 ~= 0/0 and 1 or 0)", "3 nil inf -1")]
    [InlineData("return select(2, pcall(function() return 1 // 0 end))", "[string \"LuaState.cs\"]:1: attempt to divide by zero")]
    [InlineData("return select(2, pcall(function() return 1 % 0 end))", "[string \"LuaState.cs\"]:1: attempt to perform 'n%0'")]
    [InlineData("return select(2, pcall(function() return 1.5 | 1 end))", "[string \"LuaState.cs\"]:1: number has no integer representation")]
    [InlineData("return select(2, pcall(function() return {} + 1 end))", "[string \"LuaState.cs\"]:1: attempt to perform arithmetic on a table value")]
    [InlineData("return select(2, pcall(function() local s = 'x' return s + 1 end))", "[string \"LuaState.cs\"]:1: attempt to add a 'string' with a 'number'")]
    [InlineData("return '10' + 5 .. ' ' .. '3' * '4' .. ' ' .. 10 .. 20", "15 12 1020")]
    [InlineData("return tostring(1e15) .. ' ' .. tostring(2^53) .. ' ' .. tostring(-0.0) .. ' ' .. 1/0 .. ' ' .. math.pi // 1", "1e+15 9.007199254741e+15 -0.0 inf 3.0")]
    [InlineData("return tonumber('0x10') .. ' ' .. tonumber('z', 36) .. ' ' .. tonumber('1e2') .. ' ' .. tostring(tonumber('abc')) .. ' ' .. tonumber(' 7 ')", "16 35 100.0 nil 7")]
    [InlineData("return math.floor(-3.5) .. ' ' .. math.ceil(3.2) .. ' ' .. math.abs(-4) .. ' ' .. math.max(1, 9, 3) .. ' ' .. math.fmod(7, 3) .. ' ' .. tostring(math.ult(1, -1))", "-4 4 4 9 1 true")]
    [InlineData("math.randomseed(42) local a = math.random(1, 100) math.randomseed(42) return a == math.random(1, 100) and math.random() < 1", "true")]
    [InlineData("return 1 < 1.5 and 2^63 == math.mininteger * -1.0 and 1 == 1.0 and math.maxinteger < 2^63", "true")]
    [InlineData("return string.format('%d', 3.0) .. select(2, pcall(string.format, '%d', 3.5))", "3bad argument #2 to 'string.format' (number has no integer representation)")]
    // Tables.
    [InlineData("local t = { 5, 2, 8, 1 } table.sort(t, function(a, b) return a > b end) return table.concat(t, ',')", "8,5,2,1")]
    [InlineData("local t = { { n = 'b', v = 2 }, { n = 'a', v = 2 }, { n = 'c', v = 1 } } table.sort(t, function(x, y) if x.v ~= y.v then return x.v < y.v end return x.n < y.n end) return t[1].n .. t[2].n .. t[3].n", "cab")]
    [InlineData("local t = { 'b', 'a', 'c' } table.sort(t) return table.concat(t)", "abc")]
    [InlineData("return select(2, pcall(table.sort, { 1, 'x' }))", "attempt to compare string with number")]
    [InlineData("local t = { 1, 2, 3 } table.insert(t, 1, 0) table.insert(t, 4) return table.remove(t, 1) .. table.concat(t, ',') .. #t", "01,2,3,44")]
    [InlineData("local t = table.pack(1, nil, 3) return t.n .. ' ' .. select('#', table.unpack(t, 1, t.n))", "3 3")]
    [InlineData("return table.concat(table.move({ 1, 2, 3 }, 2, 3, 1), ',')", "2,3,3")]
    [InlineData("local n = 0 for k, v in pairs({ a = 1, b = 2, 10 }) do n = n + 1 end return n", "3")]
    [InlineData("local t = {} for i, v in ipairs({ 1, 2, nil, 4 }) do t[#t + 1] = v end return #t", "2")]
    [InlineData("return next({}) == nil and rawlen({ 1, 2 }) == 2 and rawequal('a', 'a')", "true")]
    // Coroutines.
    [InlineData("local co = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end) return co(1) .. ' ' .. co(10)", "2 20")]
    [InlineData("local co = coroutine.create(function() coroutine.yield() end) coroutine.resume(co) local s1 = coroutine.status(co) coroutine.resume(co) return s1 .. ' ' .. coroutine.status(co)", "suspended dead")]
    [InlineData("local co = coroutine.create(function() error('inside') end) local ok, e = coroutine.resume(co) return tostring(ok) .. ' ' .. e", "false [string \"LuaState.cs\"]:1: inside")]
    [InlineData("return select(2, coroutine.resume(coroutine.create(function() end))) == nil and select(2, coroutine.resume(coroutine.create(function() end), 1)) == nil", "true")]
    [InlineData("local gen = coroutine.wrap(function() for i = 1, 3 do coroutine.yield(i) end end) return gen() + gen() + gen()", "6")]
    [InlineData("local co = coroutine.create(function() coroutine.yield(coroutine.isyieldable(), coroutine.running()) end) local _, y = coroutine.resume(co) return tostring(y) .. tostring(coroutine.isyieldable())", "truefalse")]
    [InlineData("local co = coroutine.create(function() coroutine.yield() end) coroutine.resume(co) return coroutine.close(co) and coroutine.status(co)", "dead")]
    [InlineData("local co = coroutine.wrap(function() pcall(coroutine.yield, 'through pcall') return 'after' end) return co() .. ' ' .. co()", "through pcall after")]
    [InlineData("return select(2, pcall(coroutine.wrap(function() end))) == nil and select(2, pcall(function() local f = coroutine.wrap(function() end) f() f() end)):find('dead coroutine') ~= nil", "true")]
    // goto and varargs.
    [InlineData("local s = '' for i = 1, 5 do if i % 2 == 0 then goto continue end s = s .. i ::continue:: end return s", "135")]
    [InlineData("local i = 1 ::top:: i = i * 2 if i < 100 then goto top end return i", "128")]
    [InlineData("local function f(...) return select('#', ...), ... end return select(1, f(nil, nil))", "2")]
    [InlineData("local function f(...) local a, b = ... return tostring(a) .. tostring(b) .. select(-1, ...) end return f(1, 2, 3)", "123")]
    [InlineData("local function f(...) return ... end local t = { f(1, 2), f(3, 4) } return #t", "3")]
    [InlineData("local function f(...) local t = { ... } return #t end return f(1, 2, 3, 4)", "4")]
    // Metamethods.
    [InlineData("local V = {} V.__index = V V.__add = function(a, b) return setmetatable({ x = a.x + b.x }, V) end V.__tostring = function(v) return 'V(' .. v.x .. ')' end return tostring(setmetatable({ x = 1 }, V) + setmetatable({ x = 2 }, V))", "V(3)")]
    [InlineData("local t = setmetatable({}, { __index = function(_, k) return k .. '!' end }) return t.hi", "hi!")]
    [InlineData("local log = {} local t = setmetatable({}, { __newindex = function(t, k, v) log[#log + 1] = k rawset(t, k, v) end }) t.a = 1 t.a = 2 return #log .. t.a", "12")]
    [InlineData("local t = setmetatable({}, { __call = function(self, a, b) return a + b end }) return t(2, 3)", "5")]
    [InlineData("local t = setmetatable({}, { __len = function() return 42 end }) return #t", "42")]
    [InlineData("local mt = { __eq = function() return true end, __lt = function() return true end, __le = function() return false end } local a, b = setmetatable({}, mt), setmetatable({}, mt) return tostring(a == b) .. tostring(a < b) .. tostring(a <= b)", "truetruefalse")]
    [InlineData("local t = setmetatable({}, { __concat = function(a, b) return 'cat' end, __unm = function() return 'neg' end }) return (t .. 'x') .. (-t)", "catneg")]
    [InlineData("local t = setmetatable({}, { __idiv = function() return 'idiv' end, __band = function() return 'band' end, __shl = function() return 'shl' end, __bnot = function() return 'bnot' end }) return (t // 1) .. (t & 1) .. (t << 1) .. (~t)", "idivbandshlbnot")]
    [InlineData("local t = setmetatable({}, { __metatable = 'locked' }) return getmetatable(t) .. ' ' .. select(2, pcall(setmetatable, t, {}))", "locked cannot change a protected metatable")]
    [InlineData("local t = setmetatable({}, { __pairs = function(t) return function(_, k) if not k then return 1, 'one' end end, t, nil end }) local s = '' for k, v in pairs(t) do s = s .. k .. v end return s", "1one")]
    [InlineData("local closed do local x <close> = setmetatable({}, { __close = function() closed = true end }) end return closed", "true")]
    [InlineData("local x <const> = 5 return x", "5")]
    [InlineData("local weak = setmetatable({}, { __mode = 'k' }) weak[{}] = 1 collectgarbage() collectgarbage() return next(weak) == nil", "true")]
    [InlineData("local gone = false do setmetatable({}, { __gc = function() gone = true end }) end collectgarbage() collectgarbage() return gone", "true")]
    // Error values and messages.
    [InlineData("return select(2, pcall(error, 'hi', 0))", "hi")]
    [InlineData("return select(2, pcall(error, 'hi'))", "hi")]
    [InlineData("return select(2, pcall(function() error('hi') end))", "[string \"LuaState.cs\"]:1: hi")]
    [InlineData("return select(2, pcall(function() error('hi', 2) end))", "hi")]
    [InlineData("local function f() error('deep', 2) end return select(2, pcall(function() f() end))", "[string \"LuaState.cs\"]:1: deep")]
    [InlineData("return tostring(select(2, pcall(error)))", "nil")]
    [InlineData("return select('#', pcall(error))", "2")]
    [InlineData("return select(2, pcall(error, { code = 7 })).code", "7")]
    [InlineData("return math.type(select(2, pcall(error, 42)))", "integer")]
    [InlineData("local e = setmetatable({}, { __tostring = function() return 'custom' end }) return tostring(select(2, pcall(error, e)))", "custom")]
    [InlineData("return select(2, xpcall(function() error('x', 0) end, function(m) return 'handled ' .. m end))", "handled x")]
    [InlineData("return select(2, xpcall(function(a, b) return a + b end, print, 2, 3))", "5")]
    [InlineData("return select(2, pcall(function() local t = nil return t.x end))", "[string \"LuaState.cs\"]:1: attempt to index a nil value (local 't')")]
    [InlineData("return select(2, pcall(function() undefinedFunction() end))", "[string \"LuaState.cs\"]:1: attempt to call a nil value (global 'undefinedFunction')")]
    [InlineData("return select(2, pcall(assert, false))", "assertion failed!")]
    [InlineData("return select(2, pcall(assert, nil, 'custom message'))", "custom message")]
    [InlineData("return select(2, pcall(assert, false, { 1 }))[1]", "1")]
    [InlineData("return select('#', assert(1, 2, 3))", "3")]
    [InlineData("return select(2, pcall(setmetatable, 1, {}))", "bad argument #1 to 'setmetatable' (table expected, got number)")]
    [InlineData("return select(2, pcall(string.rep, 'x', 'y'))", "bad argument #2 to 'string.rep' (number expected, got string)")]
    [InlineData("return select(2, pcall(function() return #5 end))", "[string \"LuaState.cs\"]:1: attempt to get length of a number value")]
    [InlineData("return select(2, pcall(function() return 1 < 'x' end))", "[string \"LuaState.cs\"]:1: attempt to compare number with string")]
    [InlineData("return tostring(pcall(pcall)) .. ' ' .. select(2, pcall(pcall))", "false bad argument #1 to 'pcall' (value expected)")]
    [InlineData("return debug.traceback('msg', 1):match('^msg\\nstack traceback:') ~= nil", "true")]
    [InlineData("return type(debug.getinfo(1, 'Sl').currentline) .. debug.getinfo(print).what", "numberC")]
    // collectgarbage and its options.
    [InlineData("return math.type(collectgarbage('count')) .. ' ' .. collectgarbage() .. ' ' .. collectgarbage('collect')", "float 0 0")]
    [InlineData("return tostring(collectgarbage('isrunning')) .. tostring(collectgarbage('step', 0) ~= nil)", "truetrue")]
    [InlineData("collectgarbage('stop') local stopped = collectgarbage('isrunning') collectgarbage('restart') return tostring(stopped) .. tostring(collectgarbage('isrunning'))", "falsetrue")]
    [InlineData("local old = collectgarbage('incremental') local was = collectgarbage('generational') collectgarbage('incremental') return old .. ' ' .. was", "incremental incremental")]
    [InlineData("return math.type(collectgarbage('setpause', 200)) .. math.type(collectgarbage('setstepmul', 100))", "integerinteger")]
    [InlineData("return select(2, pcall(collectgarbage, 'nope'))", "bad argument #1 to 'collectgarbage' (invalid option 'nope')")]
    // The rest of the base and os libraries scripts use.
    [InlineData("return type(os.time()) .. type(os.clock()) .. os.date('!%Y-%m-%d', 0) .. os.time({ year = 2000, month = 1, day = 1, hour = 12 }) // 1 // 1e9", "numbernumber1970-01-010.0")]
    [InlineData("return os.date('!*t', 86400).day .. ' ' .. math.type(os.difftime(2, 1))", "2 float")]
    [InlineData("return select('#', select(2, 'a', 'b', 'c')) .. select(-2, 'a', 'b', 'c')", "2b")]
    [InlineData("return tostring(nil) .. tostring(1.5) .. type(print) .. type(nil) .. _VERSION", "nil1.5functionnilLua 5.4")]
    [InlineData("return _G._G == _G and _ENV == _G and _G.string == string", "true")]
    [InlineData("return package.loaded.string == string and type(require) == 'function' and type(package.preload) == 'table'", "true")]
    public void Script_MeetsStandardLua(string chunk, string expected) => Assert.Equal(expected, Run(chunk));
}
