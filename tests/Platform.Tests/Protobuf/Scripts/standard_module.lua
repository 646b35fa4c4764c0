-- A script written against the widely used Lua protobuf module, each function used as its documentation shows.
-- The host gives it `schema` (compiled by protoc), `luaCompiled` (as the module's own Lua compiler writes sets)
-- and a writable data folder as the current folder for relative names.
local pb = require "pb"
local buffer = require "pb.buffer"
local slice = require "pb.slice"
local conv = require "pb.conv"
local pbio = require "pb.io"
local unsafe = require "pb.unsafe"

local function fails(pattern, f, ...)
  local ok, problem = pcall(f, ...)
  assert(not ok, "expected a failure matching " .. pattern)
  assert(tostring(problem):find(pattern, 1, true), "got: " .. tostring(problem))
end

-- Loading gives a boolean (and the bytes read) to check.
local loaded, size = pb.load(schema)
assert(loaded == true and size == #schema)
assert(not pb.load("\255\255"))
assert(not pb.loadfile("nope.pb"))

-- The documentation's example: encode a table, show it, decode it back.
local data = {
  name = "ilse",
  age = 18,
  contacts = {
    { name = "alice", phonenumber = 12312341234 },
    { name = "bob", phonenumber = 45645674567 },
  },
}
local bytes = assert(pb.encode("demo.Person", data))
assert(pb.tohex(bytes):sub(1, 17) == "0A 04 69 6C 73 65", pb.tohex(bytes))
local data2 = assert(pb.decode("demo.Person", bytes))
assert(data2.name == "ilse" and data2.age == 18 and #data2.contacts == 2)
assert(data2.contacts[2].name == "bob" and data2.contacts[2].phonenumber == 45645674567)

-- Into a given table, into a buffer, and from a buffer or a slice.
local into = { kept = true }
assert(pb.decode("demo.Person", bytes, into) == into and into.kept and into.name == "ilse")
local out = buffer.new()
assert(pb.encode("demo.Person", data, out) == out and out:result() == bytes)
assert(pb.decode("demo.Person", out).age == 18)
assert(pb.decode("demo.Person", slice.new(bytes)).contacts[1].name == "alice")

-- Type information.
local name, basename, kind = pb.type "demo.Person"
assert(name == ".demo.Person" and basename == "Person" and kind == "message")
assert(select(3, pb.type ".demo.Color") == "enum" and select(3, pb.type "demo.Person.ScoresEntry") == "map")
assert(pb.type "demo.Nope" == nil)
local seen = {}
for name, basename, type in pb.types() do seen[name] = basename .. ":" .. type end
assert(seen[".demo.Person"] == "Person:message" and seen[".demo.Color"] == "Color:enum")
local fname, number, ftype, default, label = pb.field("demo.Person", "color")
assert(fname == "color" and number == 5 and ftype == ".demo.Color" and default == "GREEN" and label == "optional")
assert(select(5, pb.field("demo.Person", "contacts")) == "repeated" and select(5, pb.field("demo.Person", "packs")) == "packed")
local oneofName, oneofIndex = select(6, pb.field("demo.Person", "email"))
assert(oneofName == "contact" and oneofIndex == 0)
assert(pb.field("demo.Person", 2) == "age")
local names = {}
for name, number, type in pb.fields "demo.Phone" do names[#names + 1] = name .. number .. type end
assert(table.concat(names, " ") == "name1string phonenumber2int64")
assert(pb.enum("demo.Color", "GREEN") == 2 and pb.enum("demo.Color", 3) == "BLUE")

-- Default values: the table of a type, and setting one.
local defaults = pb.defaults "demo.TestDefault"
assert(defaults.defaulted_int == 777 and defaults.defaulted_bool == true)
assert(defaults.defaulted_str == "foo" and defaults.defaulted_num == 0.125)
local empty = pb.decode("demo.Person", "")
assert(empty.color == "GREEN" and empty.name == "" and #empty.contacts == 0)
-- A map not on the wire reads as an empty table, and a oneof's message member reads its own defaults.
assert(type(empty.scores) == "table" and next(empty.scores) == nil)
local settings = pb.decode("demo.Person", pb.encode("demo.Person", { settings = {} }))
assert(settings.contact == "settings" and settings.settings.volume == 5 and settings.email == nil)
assert(pb.decode("demo.Person", pb.encode("demo.Person", { settings = { volume = 9 } })).settings.volume == 9)
pb.defaults("demo.TestDefault", { defaulted_int = 1 })
pb.option "use_default_metatable"
assert(pb.decode("demo.TestDefault", "").defaulted_int == 1)
pb.defaults("demo.TestDefault", nil)
pb.option "auto_default_values"
assert(pb.decode("demo.TestDefault", "").defaulted_int == 777)

-- Hooks: decode hooks after a message is read, encode hooks before a message or enum value is written.
pb.option "enable_hooks"
assert(pb.hook("demo.Phone", function(t) t.hooked = true end) == nil)
assert(pb.decode("demo.Person", bytes).contacts[1].hooked)
assert(type(pb.hook("demo.Phone", nil)) == "function")
pb.option "disable_hooks"
pb.option "enable_enchooks"
pb.encode_hook("demo.Color", function(v) if v == "PURPLE" then return "BLUE" end end)
pb.encode_hook("demo.Phone", function(t) return { name = t.name:upper() } end)
local hooked = pb.decode("demo.Person", pb.encode("demo.Person", { color = "PURPLE", contacts = { { name = "x" } } }))
assert(hooked.color == "BLUE" and hooked.contacts[1].name == "X")
pb.option "disable_enchooks"
fails("unknown value 'PURPLE'", pb.encode, "demo.Person", { color = "PURPLE" })

-- Options.
pb.option "enum_as_value"
assert(pb.decode("demo.Person", bytes).color == 2)
pb.option "enum_as_name"
pb.option "int64_as_string"
assert(pb.decode("demo.Person", bytes).contacts[1].phonenumber == "#12312341234")
pb.option "int64_as_hexstring"
assert(hooked.color == "BLUE" and hooked.contacts[1].name == "X", tostring(hooked.color) .. " " .. tostring(hooked.contacts[1].name))
pb.option "int64_as_number"
assert(pb.encode("demo.Phone", { phonenumber = "#12312341234" }) == pb.encode("demo.Phone", { phonenumber = 12312341234 }))
pb.option "encode_order"
assert(pb.encode("demo.Person", data) == bytes)
pb.option "no_encode_order"
pb.option "no_default_values"
assert(pb.decode("demo.Person", "").color == nil)
pb.option "decode_default_array"
assert(type(rawget(pb.decode("demo.Person", ""), "contacts")) == "table")
pb.option "no_decode_default_array"
pb.option "use_default_values"
assert(rawget(pb.decode("demo.Person", ""), "color") == "GREEN")
pb.option "auto_default_values"
pb.option "encode_default_values"
assert(#pb.encode("demo.TestDefault", { defaulted_int = 777 }) == 3)
pb.option "no_encode_default_values"

-- Extensions read and write under their own names.
local extended = pb.encode("demo.Person", { nickname = "il", level = 3 })
assert(pb.tohex(extended) == "A2 06 02 69 6C A8 06 03")
local ext = pb.decode("demo.Person", extended)
assert(ext.nickname == "il" and ext.level == 3 and pb.decode("demo.Person", "").level == 1)
assert(pb.field("demo.Person", 100) == "nickname")

-- States.
local old = pb.state(nil)
assert(pb.type "demo.Person" == nil)
assert(pb.load(schema))
assert(pb.type "demo.Person" ~= nil)
pb.state(old)
assert(pb.state() == old)

-- pb.pack and pb.unpack with a message's fields flattened in number order, and with wire formats.
local phone = pb.pack("demo.Phone", "alice", 5)
assert(phone == pb.encode("demo.Phone", { name = "alice", phonenumber = 5 }))
local pname, pnumber = pb.unpack(phone, "demo.Phone")
assert(pname == "alice" and pnumber == 5)
assert(pb.unpack(phone, "demo.Phone", "phonenumber") == 5)
assert(pb.tohex(pb.pack("v(vs)", 34, 10, "x")) == "22 03 0A 01 78")
local a, b, c = pb.unpack(pb.pack("vsv", 1, "two", 3), "vsv")
assert(a == 1 and b == "two" and c == 3)
assert(pb.typefmt "int32" == "i" and pb.typefmt "sint64" == "J" and pb.typefmt "double" == "F")
assert(pb.typefmt "F" == "double" and pb.typefmt ".demo.Phone" == "message")

-- pb.buffer.
local buf = buffer.new()
assert(buf:pack("(vvv)", 1, 2, 3) == buf)
assert(buf:tohex() == "03 01 02 03" and #buf == 4 and buf:result(2, 3) == "\1\2")
assert(tostring(buf):find("^pb.Buffer: "))
assert(buf:reset() == buf and #buf == 0)
buf:reset("ab", "cd")
assert(buf:result() == "abcd" and buffer.new("x", "y"):result() == "xy")
local framed = buffer.new():pack("v", 8)
local at = #framed + 1
framed:pack("vv", 1, 2):pack("#", at)
assert(framed:tohex() == "08 02 01 02")
buf:pack("dqfFbijuxyIJUXYs", 1, 2, 0.5, 0.25, true, -1, -2, 3, 4, -5, -6, -7, 8, 9, -10, "s")
assert(select("#", slice.new(buf:result(5)):unpack("dqfFbijuxyIJUXYs")) == 16)
buf:delete()
assert(#buf == 0)

-- pb.slice: the documentation's walk through a sub-message, and the cursor formats.
local s = slice.new(pb.encode("demo.Person", { packs = { 7, 8, 9 } }))
local tag = s:unpack "v"
assert(tag % 8 == 2)
assert(s:level() == 1)
s:enter()
assert(s:level() == 2)
local values = {}
while #s > 0 do values[#values + 1] = s:unpack "v" end
assert(table.concat(values, ",") == "7,8,9")
local _, level = s:leave()
assert(level == 1 and #s == 0)
local v1, v2 = slice.new(pb.pack("v", 300)):unpack("v*v", 1)
assert(v1 == 300 and v2 == 300)
local cur = slice.new(pb.pack("vvv", 1, 2, 3))
assert(select(2, cur:unpack("v@")) == 2)
assert(cur:unpack("+v", 1) == 3)
cur:reset("\5\6\7")
assert(#cur == 3 and cur:result() == "\5\6\7")
cur:enter(2, 3)
assert(cur:result() == "\6\7" and cur:unpack "v" == 6)
local p, i, j = cur:level(1)
assert(p == 1 and i == 1 and j == 3)
cur:leave()
assert(cur:unpack "v" == 5)
assert(tostring(cur):find("^pb.Slice: "))
assert(slice.new("abcdef", 2, -2):result() == "bcde")
cur:delete()
assert(#cur == 0)

-- pb.conv.
assert(conv.encode_int32(-1) == -1 and conv.decode_int32(0xFFFFFFFF) == -1)
assert(conv.encode_uint32(-1) == 0xFFFFFFFF and conv.decode_uint32(0x1FFFFFFFF) == 0xFFFFFFFF)
assert(conv.encode_sint32(-1) == 1 and conv.decode_sint32(1) == -1 and conv.encode_sint32(1) == 2)
assert(conv.encode_sint64(-2) == 3 and conv.decode_sint64(3) == -2)
assert(conv.encode_float(1.0) == 0x3F800000 and conv.decode_float(0x3F800000) == 1.0)
assert(conv.encode_double(1.0) == 0x3FF0000000000000 and conv.decode_double(0x3FF0000000000000) == 1.0)

-- pb.io: binary files inside the folders scripts may use, and the standard output.
assert(pbio.dump("person.pb", bytes, buffer.new("tail")))
assert(pbio.read("person.pb") == bytes .. "tail")
assert(pbio.read("/etc/passwd") == nil)
assert(pbio.dump("/tmp/outside.pb", bytes) == nil)
assert(pbio.write("") == true)

-- pb.unsafe: a pointer and a size.
local pointer, size = unsafe.touserdata(bytes)
assert(type(pointer) == "userdata" and size == #bytes)
assert(unsafe.decode("demo.Person", pointer, size).name == "ilse")
assert(unsafe.slice(pointer, size):unpack "v" == 10)
assert(unsafe.load(unsafe.touserdata(schema)))
fails("userdata expected, got boolean", unsafe.decode, "demo.Person", true, 1)
fails("userdata expected, got string", unsafe.slice, "x", 1)
fails("string expected, got table", unsafe.touserdata, {})

-- Errors in the module's words, and this module's own refusals.
fails("type '' does not exists", pb.encode, "", {})
fails("table expected at field 'packs', got boolean", pb.encode, "demo.Person", { packs = true })
fails("function expected, got boolean", pb.hook, "demo.Person", true)
fails("out of range", pb.encode, "demo.Person", { age = 2 ^ 31 })
fails("string expected at field 'name', got number", pb.encode, "demo.Person", { name = 5 })

-- Sets from the module's own Lua compiler: 64-bit defaults as floats, bytes defaults with escapes.
assert(pb.load(luaCompiled))
local written = pb.defaults "lua.Defaults"
assert(written.big == 5000000000 and math.type(written.big) == "integer", tostring(written.big))
assert(written.unsigned == 4294967296 and written.negative == -3 and written.small == 80)
assert(written.blob == "a\0b" and written.octal == "\1\2x")

-- Clearing.
pb.clear "demo.TestDefault"
assert(pb.type "demo.TestDefault" == nil)
pb.clear()
assert(pb.type "demo.Person" == nil)
return "ok"
