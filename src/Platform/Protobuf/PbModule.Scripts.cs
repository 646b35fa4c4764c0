namespace Platform.Protobuf;

public static unsafe partial class PbModule
{
    /// <summary>
    /// The module's Lua side: it raises the errors the C functions return as values, iterates, keeps state
    /// objects, and holds the wire-level tools (<c>pack</c>, <c>unpack</c>, <c>buffer</c>, <c>slice</c>, hex) that
    /// need no schema and so no native code.
    /// </summary>
    const string Wrappers = """
        local native = ...
        local error, select, type, setmetatable, getmetatable = error, select, type, setmetatable, getmetatable
        local tostring, tonumber, pairs, rawequal = tostring, tonumber, pairs, rawequal
        local tointeger, char, byte, concat = math.tointeger, string.char, string.byte, table.concat
        local spack, sunpack, format = string.pack, string.unpack, string.format
        local io = io

        local function check(value, problem, ...)
          if problem ~= nil and value == nil then error(problem, 3) end
          return value, problem, ...
        end

        local Buffer = { __name = "pb.Buffer" }
        Buffer.__index = Buffer
        local Slice = { __name = "pb.Slice" }
        Slice.__index = Slice

        -- Binary data as the module takes it: a string, a buffer (what it holds) or a slice (what is left of its view).
        local function bytesof(data)
          if type(data) == "string" then return data end
          local mt = getmetatable(data)
          if mt == Buffer then return concat(data.parts) end
          if mt == Slice then return data.data:sub(data.pos, data.last) end
          return data
        end

        local pb = {}
        pb.load = native.load
        pb.loadfile = native.loadfile
        function pb.encode(typeName, value, b)
          local bytes, problem = native.encode(typeName, value)
          if bytes == nil then error(problem, 2) end
          if b == nil then return bytes end
          if getmetatable(b) ~= Buffer then error("bad argument #3 to 'encode' (pb.Buffer expected, got " .. type(b) .. ")", 2) end
          b.parts[#b.parts + 1] = bytes
          return b
        end
        -- Decoding is the hot call: a string goes straight to the decoder, a buffer or slice only after it says no.
        function pb.decode(typeName, data, target)
          local value, problem = native.decode(typeName, data, target)
          if value ~= nil then return value end
          if type(data) == "table" then
            value, problem = native.decode(typeName, bytesof(data), target)
            if value ~= nil then return value end
          end
          error(problem, 2)
        end
        function pb.clear(typeName) check(native.clear(typeName)) end
        function pb.option(name) check(native.option(name)) end
        pb.type = native.typeinfo
        pb.field = native.fieldinfo
        pb.enum = native.enumvalue
        function pb.types()
          local names, i = native.typenames(), 0
          return function()
            i = i + 1
            if names[i] then return native.typeinfo(names[i]) end
          end
        end
        function pb.fields(typeName)
          local names, i = native.fieldnames(typeName) or {}, 0
          return function()
            i = i + 1
            if names[i] then return native.fieldinfo(typeName, names[i]) end
          end
        end
        function pb.defaults(typeName, ...)
          return (check(native.defaults(typeName, select('#', ...) > 0, ...)))
        end
        function pb.hook(typeName, ...)
          return check(native.hook(typeName, false, select('#', ...) > 0, ...))
        end
        function pb.encode_hook(typeName, ...)
          return check(native.hook(typeName, true, select('#', ...) > 0, ...))
        end

        -- Schema states: one object per state, released when no script holds it and it is not in use.
        local State = { __name = "pb.State" }
        State.__gc = function(s) native.state("release", s.id) end
        local states = setmetatable({}, { __mode = "v" })
        local function proxy(id)
          local s = states[id]
          if not s then
            s = setmetatable({ id = id }, State)
            states[id] = s
          end
          return s
        end
        function pb.state(...)
          if select('#', ...) == 0 then return proxy(native.state("get")) end
          local s = ...
          if s == nil then return proxy(native.state("new")) end
          if getmetatable(s) ~= State then error("pb.state: pb.State or nil expected, got " .. type(s), 2) end
          return proxy(check(native.state("set", s.id)))
        end

        -- The wire format by hand.
        local function hex(s, i, j)
          s = s:sub(i or 1, j or -1)
          return (s:gsub(".", function(c) return format("%02X ", byte(c)) end):gsub(" $", ""))
        end
        function pb.tohex(data, i, j) return hex(bytesof(data), i, j) end
        function pb.fromhex(s)
          local digits = s:gsub("%s+", "")
          if digits:find("[^%x]") or #digits % 2 == 1 then error("pb.fromhex: not a hex string", 2) end
          return (digits:gsub("%x%x", function(h) return char(tonumber(h, 16)) end))
        end

        local function varint(v)
          if v >= 0 and v < 0x80 then return char(v) end
          local out = {}
          repeat
            local b = v & 0x7F
            v = v >> 7
            if v ~= 0 then b = b | 0x80 end
            out[#out + 1] = char(b)
          until v == 0
          return concat(out)
        end

        -- A "#"-prefixed 64-bit integer, as the module writes them, stands for its number wherever one is taken.
        local function hashinteger(v)
          if type(v) ~= "string" or byte(v, 1) ~= 35 then return nil end
          local negative, digits = v:match("^#(%-?)(.+)$")
          local n = digits and (digits:find("^0[xX]%x+$") and tonumber(digits:sub(3), 16) or digits:find("^%d+$") and tointeger(tonumber(digits)))
          if not n and digits and digits:find("^%d+$") then
            -- Above the signed range: the same bits as the unsigned value.
            n = 0
            for d in digits:gmatch("%d") do n = n * 10 + (byte(d) - 48) end
          end
          if not n then return nil end
          return negative == "-" and -n or n
        end

        local function integer(v, what, level)
          local i = tointeger(v) or hashinteger(v)
          if not i then error(format("pack: integer expected for '%s', got %s", what, math.type(v) == "float" and "float" or type(v)), level) end
          return i
        end

        local function range(v, low, high, what, level)
          if v < low or v > high then error(format("pack: value %d out of range for '%s'", v, what), level) end
          return v
        end

        -- Formats: v varint, d fixed32, q fixed64, s length-delimited, c raw bytes, b bool, f float, F double,
        -- i int32, j sint32, u uint32, x fixed32, y sfixed32, I int64, J sint64, U uint64, X fixed64, Y sfixed64;
        -- ( and ) a length-delimited run of what is packed between them; # makes the bytes from the offset its
        -- value gives to the end one length-delimited value.
        local function packinto(out, marks, fmt, level, ...)
          local n, args = 0, table.pack(...)
          local function nextarg(f)
            n = n + 1
            if n > args.n then error(format("pack: no value for '%s'", f), level + 1) end
            return args[n]
          end
          local l = level + 1
          for f in fmt:gmatch(".") do
            if f == "v" or f == "I" or f == "U" then out[#out + 1] = varint(integer(nextarg(f), f, l))
            elseif f == "i" then out[#out + 1] = varint(range(integer(nextarg(f), f, l), -0x80000000, 0x7FFFFFFF, f, l))
            elseif f == "u" then out[#out + 1] = varint(range(integer(nextarg(f), f, l), 0, 0xFFFFFFFF, f, l))
            elseif f == "j" then
              local v = range(integer(nextarg(f), f, l), -0x80000000, 0x7FFFFFFF, f, l)
              out[#out + 1] = varint(((v << 1) ~ (v >> 31 == 0 and 0 or -1)) & 0xFFFFFFFF)
            elseif f == "J" then
              local v = integer(nextarg(f), f, l)
              out[#out + 1] = varint((v << 1) ~ (v < 0 and -1 or 0))
            elseif f == "b" then out[#out + 1] = nextarg(f) and "\1" or "\0"
            elseif f == "d" or f == "x" then out[#out + 1] = spack("<I4", range(integer(nextarg(f), f, l), 0, 0xFFFFFFFF, f, l))
            elseif f == "y" then out[#out + 1] = spack("<i4", range(integer(nextarg(f), f, l), -0x80000000, 0x7FFFFFFF, f, l))
            elseif f == "q" or f == "X" or f == "Y" then out[#out + 1] = spack("<i8", integer(nextarg(f), f, l))
            elseif f == "f" or f == "F" then
              local v = nextarg(f)
              if type(v) ~= "number" then error(format("pack: number expected for '%s', got %s", f, type(v)), l) end
              out[#out + 1] = spack(f == "f" and "<f" or "<d", v)
            elseif f == "s" or f == "c" then
              local s = bytesof(nextarg(f))
              if type(s) ~= "string" then error(format("pack: string expected for '%s', got %s", f, type(s)), l) end
              if f == "s" then out[#out + 1] = varint(#s) end
              out[#out + 1] = s
            elseif f == "(" then marks[#marks + 1] = #out + 1; out[#out + 1] = ""
            elseif f == ")" then
              local mark = table.remove(marks)
              if not mark then error("pack: ')' without '('", l) end
              local body = concat(out, "", mark + 1)
              for k = #out, mark + 1, -1 do out[k] = nil end
              out[mark] = varint(#body) .. body
            elseif f == "#" then
              local all = concat(out)
              local from = integer(nextarg(f), f, l)
              if from < 1 or from > #all + 1 then error(format("pack: offset %d out of the buffer for '#'", from), l) end
              for k = #out, 1, -1 do out[k] = nil end
              local body = all:sub(from)
              out[1], out[2], out[3] = all:sub(1, from - 1), varint(#body), body
            elseif not f:find("%s") then error(format("pack: invalid format '%s'", f), l)
            end
          end
        end

        Buffer.__len = function(b) return #concat(b.parts) end
        Buffer.__tostring = function(b) return format("pb.Buffer: %p", b) end
        local buffer = {}
        function Buffer:reset(...)
          local parts = {}
          for k = 1, select('#', ...) do
            local v = bytesof((select(k, ...)))
            if type(v) == "number" then v = tostring(v) end
            if type(v) ~= "string" then error("bad argument #" .. k .. " to 'reset' (string expected, got " .. type(v) .. ")", 2) end
            parts[k] = v
          end
          self.parts, self.marks = parts, {}
          return self
        end
        function buffer.new(...) return setmetatable({}, Buffer):reset(...) end
        function Buffer:pack(fmt, ...)
          packinto(self.parts, self.marks, fmt, 2, ...)
          return self
        end
        function Buffer:result(i, j) return concat(self.parts):sub(i or 1, j or -1) end
        function Buffer:tohex(i, j) return hex(concat(self.parts), i, j) end
        function Buffer:delete() self:reset() end
        function buffer.libname() return "pb.Buffer" end
        buffer.pack = Buffer.pack
        buffer.result, buffer.tohex, buffer.reset, buffer.delete = Buffer.result, Buffer.tohex, Buffer.reset, Buffer.delete
        pb.buffer = buffer

        -- A slice reads a view of its data: [first, last] as positions in the data, pos the next byte to read; the
        -- views it entered before are a stack of { pos, first, last }.
        Slice.__len = function(s) return s.last >= s.pos and s.last - s.pos + 1 or 0 end
        Slice.__tostring = function(s) return format("pb.Slice: %p", s) end
        local slice = {}

        -- The view [i, j] of a range (1-based, negative counts from its end), clipped to it.
        local function view(first, last, i, j)
          local size = last - first + 1
          i, j = i or 1, j or size
          if i < 0 then i = size + i + 1 end
          if j < 0 then j = size + j + 1 end
          if i < 1 then i = 1 end
          if j > size then j = size end
          return first + i - 1, first + j - 1
        end

        function Slice:reset(data, i, j)
          if data == nil then data = "" end
          data = bytesof(data)
          if type(data) ~= "string" then error("bad argument #1 to 'reset' (string expected, got " .. type(data) .. ")", 2) end
          self.data, self.stack = data, {}
          self.first, self.last = view(1, #data, i and integer(i, "i", 3), j and integer(j, "j", 3))
          self.pos = self.first
          return self
        end
        function slice.new(data, i, j)
          if data == nil then error("bad argument #1 to 'new' (string expected, got no value)", 2) end
          return setmetatable({}, Slice):reset(data, i, j)
        end
        function Slice:delete() self:reset() end

        local function readvarint(s, level)
          local data, pos, last, result, shift = s.data, s.pos, s.last, 0, 0
          while true do
            if pos > last then error(format("unpack: truncated varint at offset %d", s.pos - s.first + 1), level) end
            local b = byte(data, pos)
            pos = pos + 1
            result = result | ((b & 0x7F) << shift)
            if b < 0x80 then s.pos = pos return result end
            shift = shift + 7
            if shift >= 70 then error(format("unpack: malformed varint at offset %d", s.pos - s.first + 1), level) end
          end
        end

        local function readbytes(s, n, what, level)
          if n < 0 or s.pos + n - 1 > s.last then error(format("unpack: truncated '%s' at offset %d", what, s.pos - s.first + 1), level) end
          local bytes = s.data:sub(s.pos, s.pos + n - 1)
          s.pos = s.pos + n
          return bytes
        end

        local function signed32(v) v = v & 0xFFFFFFFF return v >= 0x80000000 and v - 0x100000000 or v end

        local function unpackfrom(self, level, fmt, ...)
          local results, n, args = {}, 0, table.pack(...)
          local arg, l = 0, level + 1
          local function put(v) n = n + 1 results[n] = v end
          local function extra(f) arg = arg + 1 return integer(args[arg], f, l + 1) end
          for f in fmt:gmatch(".") do
            if f == "v" or f == "I" or f == "U" then put(readvarint(self, l))
            elseif f == "i" then put(signed32(readvarint(self, l)))
            elseif f == "u" then put(readvarint(self, l) & 0xFFFFFFFF)
            elseif f == "j" then local v = readvarint(self, l) & 0xFFFFFFFF put(signed32((v >> 1) ~ -(v & 1)))
            elseif f == "J" then local v = readvarint(self, l) put((v >> 1) ~ -(v & 1))
            elseif f == "b" then put(readvarint(self, l) ~= 0)
            elseif f == "d" or f == "x" then put((sunpack("<I4", readbytes(self, 4, f, l))))
            elseif f == "y" then put((sunpack("<i4", readbytes(self, 4, f, l))))
            elseif f == "q" or f == "X" or f == "Y" then put((sunpack("<i8", readbytes(self, 8, f, l))))
            elseif f == "f" then put((sunpack("<f", readbytes(self, 4, f, l))))
            elseif f == "F" then put((sunpack("<d", readbytes(self, 8, f, l))))
            elseif f == "s" then put(readbytes(self, readvarint(self, l), f, l))
            elseif f == "c" then put(readbytes(self, extra(f), f, l))
            elseif f == "@" then put(self.pos - self.first + 1)
            elseif f == "*" then self.pos = self.first + extra(f) - 1
            elseif f == "+" then self.pos = self.pos + extra(f)
            elseif not f:find("%s") then error(format("unpack: invalid format '%s'", f), l)
            end
          end
          return table.unpack(results, 1, n)
        end
        function Slice:unpack(fmt, ...) return unpackfrom(self, 2, fmt, ...) end

        function Slice:level(n)
          local depth = #self.stack + 1
          if n == nil then return depth end
          n = integer(n, "level", 3)
          if n < 0 then n = depth + n + 1 end
          if n == depth then return self.pos, self.first, self.last end
          local saved = self.stack[n]
          if not saved then return nil end
          return saved.pos, saved.first, saved.last
        end
        function Slice:enter(i, j)
          local saved = { pos = self.pos, first = self.first, last = self.last }
          if i == nil and j == nil then
            local length = readvarint(self, 3)
            local last = self.pos + length - 1
            if last > self.last then error(format("enter: truncated value at offset %d", self.pos - self.first + 1), 2) end
            saved.pos = last + 1
            self.first, self.last = self.pos, last
          else
            self.first, self.last = view(self.first, self.last, i and integer(i, "i", 3), j and integer(j, "j", 3))
            self.pos = self.first
          end
          self.stack[#self.stack + 1] = saved
          return self
        end
        function Slice:leave(n)
          for _ = 1, n and integer(n, "n", 3) or 1 do
            local saved = table.remove(self.stack)
            if not saved then break end
            self.pos, self.first, self.last = saved.pos, saved.first, saved.last
          end
          return self, #self.stack + 1
        end
        function Slice:result(i, j) return self.data:sub(self.pos, self.last):sub(i or 1, j or -1) end
        function Slice:tohex(i, j) return hex(self:result(), i, j) end
        function slice.libname() return "pb.Slice" end
        slice.unpack, slice.level, slice.enter, slice.leave = Slice.unpack, Slice.level, Slice.enter, Slice.leave
        slice.result, slice.reset, slice.delete, slice.tohex = Slice.result, Slice.reset, Slice.delete, Slice.tohex
        pb.slice = slice

        -- pb.pack and pb.unpack take a message type's fields flattened in field-number order, or a wire format.
        local function ismessage(name) return type(name) == "string" and select(3, native.typeinfo(name)) == "message" end
        function pb.pack(fmt, ...)
          if ismessage(fmt) then
            local names, value = native.fieldnames(fmt), {}
            for k = 1, select('#', ...) do
              local v = select(k, ...)
              if names[k] == nil then error(format("pack: type '%s' has %d fields, %d values given", fmt, #names, select('#', ...)), 2) end
              value[names[k]] = v
            end
            return (check(native.encode(fmt, value)))
          end
          local out, marks = {}, {}
          packinto(out, marks, fmt, 2, ...)
          if #marks > 0 then error("pack: '(' without ')'", 2) end
          return concat(out)
        end
        function pb.unpack(data, fmt, ...)
          if ismessage(fmt) then
            local message = check(native.decode(fmt, bytesof(data)))
            local picked, n = select('#', ...) > 0 and { ... } or native.fieldnames(fmt), select('#', ...)
            if n == 0 then n = #picked end
            local values = {}
            for k = 1, n do
              local key = picked[k]
              if math.type(key) == "integer" then key = native.fieldinfo(fmt, key) end
              values[k] = key ~= nil and message[key] or nil
            end
            return table.unpack(values, 1, n)
          end
          return unpackfrom(slice.new(data), 2, fmt, ...)
        end

        -- Field type names and the pack formats that read and write them, both ways.
        local formats = { double = "F", float = "f", int64 = "I", uint64 = "U", int32 = "i", fixed64 = "X",
          fixed32 = "x", bool = "b", string = "s", bytes = "s", uint32 = "u", sfixed32 = "y", sfixed64 = "Y",
          sint32 = "j", sint64 = "J" }
        local typenames = { v = "int64", d = "fixed32", q = "fixed64", s = "string", c = "bytes" }
        for name, f in pairs(formats) do if f ~= "s" then typenames[f] = name end end
        function pb.typefmt(name)
          if type(name) ~= "string" then error("bad argument #1 to 'typefmt' (string expected, got " .. type(name) .. ")", 2) end
          local f = formats[name] or typenames[name]
          if f then return f end
          local kind = select(3, native.typeinfo(name))
          if kind == "message" or kind == "map" then return "message" end
          if kind == "enum" then return "i" end
          return "!"
        end

        -- Numbers as the wire holds them: the varint of an int32 is its 64-bit sign extension, zig-zag for the
        -- sint types, the bit patterns of floats and doubles.
        local function number(v, name)
          local i = tointeger(v) or hashinteger(v)
          if not i then error(format("bad argument #1 to '%s' (integer expected, got %s)", name, math.type(v) == "float" and "float" or type(v)), 3) end
          return i
        end
        local conv = {}
        function conv.encode_int32(v) return signed32(number(v, "encode_int32")) end
        function conv.decode_int32(v) return signed32(number(v, "decode_int32")) end
        function conv.encode_uint32(v) return number(v, "encode_uint32") & 0xFFFFFFFF end
        function conv.decode_uint32(v) return number(v, "decode_uint32") & 0xFFFFFFFF end
        function conv.encode_sint32(v) local i = signed32(number(v, "encode_sint32")) return ((i << 1) ~ (i >> 31 == 0 and 0 or -1)) & 0xFFFFFFFF end
        function conv.decode_sint32(v) local u = number(v, "decode_sint32") & 0xFFFFFFFF return signed32((u >> 1) ~ -(u & 1)) end
        function conv.encode_sint64(v) local i = number(v, "encode_sint64") return (i << 1) ~ (i < 0 and -1 or 0) end
        function conv.decode_sint64(v) local u = number(v, "decode_sint64") return (u >> 1) ~ -(u & 1) end
        function conv.encode_float(v) return (sunpack("<I4", spack("<f", v))) end
        function conv.decode_float(v) return (sunpack("<f", spack("<I4", number(v, "decode_float") & 0xFFFFFFFF))) end
        function conv.encode_double(v) return (sunpack("<i8", spack("<d", v))) end
        function conv.decode_double(v) return (sunpack("<d", spack("<i8", number(v, "decode_double")))) end
        pb.conv = conv

        -- Binary files and the standard streams, through the host's io, so files stay in the folders scripts may use.
        local pbio = {}
        function pbio.read(name)
          if name == nil then return io.stdin:read("a") end
          local f, problem = io.open(name, "rb")
          if not f then return nil, problem end
          local data, readProblem = f:read("a")
          f:close()
          if data == nil then return nil, readProblem end
          return data
        end
        local function writeall(f, ...)
          for k = 1, select('#', ...) do
            local v = bytesof((select(k, ...)))
            if type(v) == "number" then v = tostring(v) end
            if type(v) ~= "string" then return nil, "bad argument #" .. k .. " (string expected, got " .. type(v) .. ")" end
            local ok, problem = f:write(v)
            if not ok then return nil, problem end
          end
          return true
        end
        function pbio.write(...)
          local ok, problem = writeall(io.stdout, ...)
          if ok then io.stdout:flush() end
          return ok, problem
        end
        function pbio.dump(name, ...)
          local f, problem = io.open(name, "wb")
          if not f then return nil, problem end
          local ok, writeProblem = writeall(f, ...)
          f:close()
          return ok, writeProblem
        end
        pb.io = pbio

        local unsafe = {}
        function unsafe.decode(typeName, pointer, size) return (check(native.unsafedecode(typeName, pointer, size))) end
        function unsafe.load(pointer, size)
          local bytes, problem = native.bytesat(pointer, size)
          if not bytes then return false, problem end
          return native.load(bytes)
        end
        function unsafe.slice(pointer, size) return slice.new((check(native.bytesat(pointer, size)))) end
        -- The address and size of the bytes of a string, a buffer or the rest of a slice's view; valid while the
        -- string, or the buffer or slice unchanged, is held.
        function unsafe.touserdata(data)
          local mt = getmetatable(data)
          if mt == Buffer then
            local all = concat(data.parts)
            data.parts = { all }
            return native.touserdata(all, 1, #all)
          elseif mt == Slice then
            return native.touserdata(data.data, data.pos, #data)
          elseif type(data) == "string" then
            return native.touserdata(data, 1, #data)
          end
          error("bad argument #1 to 'touserdata' (string expected, got " .. type(data) .. ")", 2)
        end

        return pb, unsafe, buffer, slice, conv, pbio
        """;
}
