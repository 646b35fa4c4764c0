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
        local tointeger, char, byte, concat = math.tointeger, string.char, string.byte, table.concat
        local spack, sunpack, format = string.pack, string.unpack, string.format

        local function check(value, problem, ...)
          if problem ~= nil and value == nil then error(problem, 3) end
          return value, problem, ...
        end

        local pb = {}
        pb.load = native.load
        pb.loadfile = native.loadfile
        function pb.encode(typeName, value) return (check(native.encode(typeName, value))) end
        function pb.decode(typeName, data, target) return (check(native.decode(typeName, data, target))) end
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
        pb.tohex = hex
        function pb.fromhex(s)
          local digits = s:gsub("%s+", "")
          if digits:find("[^%x]") or #digits % 2 == 1 then error("pb.fromhex: not a hex string", 2) end
          return (digits:gsub("%x%x", function(h) return char(tonumber(h, 16)) end))
        end

        local function varint(out, v)
          repeat
            local b = v & 0x7F
            v = v >> 7
            if v ~= 0 then b = b | 0x80 end
            out[#out + 1] = char(b)
          until v == 0
        end

        local function integer(v, what)
          local i = tointeger(v)
          if not i then error(format("pack: integer expected for '%s', got %s", what, type(v) == "number" and "float" or type(v)), 4) end
          return i
        end

        local function range(v, low, high, what)
          if v < low or v > high then error(format("pack: value %d out of range for '%s'", v, what), 4) end
          return v
        end

        -- Formats: v varint, d fixed32, q fixed64, s length-delimited, c raw bytes, b bool, f float, F double,
        -- i int32, j sint32, u uint32, x fixed32, y sfixed32, I int64, J sint64, U uint64, X fixed64, Y sfixed64,
        -- ( and ) a length-delimited run of what is packed between them.
        local function packinto(out, marks, fmt, ...)
          local n, args = 0, table.pack(...)
          local function nextarg(f)
            n = n + 1
            if n > args.n then error(format("pack: no value for '%s'", f), 4) end
            return args[n]
          end
          for f in fmt:gmatch(".") do
            if f == "v" or f == "I" or f == "U" then varint(out, integer(nextarg(f), f))
            elseif f == "i" then varint(out, range(integer(nextarg(f), f), -0x80000000, 0x7FFFFFFF, f))
            elseif f == "u" then varint(out, range(integer(nextarg(f), f), 0, 0xFFFFFFFF, f))
            elseif f == "j" then
              local v = range(integer(nextarg(f), f), -0x80000000, 0x7FFFFFFF, f)
              varint(out, ((v << 1) ~ (v >> 31 == 0 and 0 or -1)) & 0xFFFFFFFF)
            elseif f == "J" then
              local v = integer(nextarg(f), f)
              varint(out, (v << 1) ~ (v < 0 and -1 or 0))
            elseif f == "b" then out[#out + 1] = nextarg(f) and "\1" or "\0"
            elseif f == "d" or f == "x" then out[#out + 1] = spack("<I4", range(integer(nextarg(f), f), 0, 0xFFFFFFFF, f))
            elseif f == "y" then out[#out + 1] = spack("<i4", range(integer(nextarg(f), f), -0x80000000, 0x7FFFFFFF, f))
            elseif f == "q" or f == "X" or f == "Y" then out[#out + 1] = spack("<i8", integer(nextarg(f), f))
            elseif f == "f" then out[#out + 1] = spack("<f", nextarg(f))
            elseif f == "F" then out[#out + 1] = spack("<d", nextarg(f))
            elseif f == "s" then
              local s = nextarg(f)
              if type(s) ~= "string" then error("pack: string expected for 's', got " .. type(s), 3) end
              varint(out, #s)
              out[#out + 1] = s
            elseif f == "c" then
              local s = nextarg(f)
              if type(s) ~= "string" then error("pack: string expected for 'c', got " .. type(s), 3) end
              out[#out + 1] = s
            elseif f == "(" then marks[#marks + 1] = #out + 1; out[#out + 1] = ""
            elseif f == ")" then
              local mark = table.remove(marks)
              if not mark then error("pack: ')' without '('", 3) end
              local body = concat(out, "", mark + 1)
              for k = #out, mark + 1, -1 do out[k] = nil end
              local length = {}
              varint(length, #body)
              out[mark] = concat(length) .. body
            elseif not f:find("%s") then error(format("pack: invalid format '%s'", f), 3)
            end
          end
        end

        local Buffer = { __name = "pb.Buffer" }
        Buffer.__index = Buffer
        Buffer.__len = function(b) return #concat(b.parts) end
        local buffer = {}
        function buffer.new(...)
          local b = setmetatable({ parts = {}, marks = {} }, Buffer)
          for k = 1, select('#', ...) do b.parts[#b.parts + 1] = tostring((select(k, ...))) end
          return b
        end
        function Buffer:pack(fmt, ...) packinto(self.parts, self.marks, fmt, ...) return self end
        function Buffer:result(i, j) return concat(self.parts):sub(i or 1, j or -1) end
        function Buffer:tohex(i, j) return hex(concat(self.parts), i, j) end
        function Buffer:reset(...) self.parts, self.marks = {}, {} for k = 1, select('#', ...) do self.parts[k] = tostring((select(k, ...))) end return self end
        Buffer.delete = Buffer.reset
        function buffer.libname() return "pb.Buffer" end
        pb.buffer = buffer

        function pb.pack(fmt, ...)
          local out, marks = {}, {}
          packinto(out, marks, fmt, ...)
          if #marks > 0 then error("pack: '(' without ')'", 2) end
          return concat(out)
        end

        local Slice = { __name = "pb.Slice" }
        Slice.__index = Slice
        Slice.__len = function(s) return s.last - s.pos + 1 end
        local slice = {}
        function slice.new(data, i, j)
          if type(data) ~= "string" then error("pb.slice.new: string expected, got " .. type(data), 2) end
          local first, last = i or 1, j or #data
          if first < 0 then first = #data + first + 1 end
          if last < 0 then last = #data + last + 1 end
          return setmetatable({ data = data, pos = first, first = first, last = last, outer = {} }, Slice)
        end

        local function readvarint(s)
          local data, pos, result, shift = s.data, s.pos, 0, 0
          while true do
            if pos > s.last then error(format("unpack: truncated varint at offset %d", s.pos), 4) end
            local b = byte(data, pos)
            pos = pos + 1
            result = result | ((b & 0x7F) << shift)
            if b < 0x80 then s.pos = pos return result end
            shift = shift + 7
            if shift >= 70 then error(format("unpack: malformed varint at offset %d", s.pos), 4) end
          end
        end

        local function readbytes(s, n, what)
          if n < 0 or s.pos + n - 1 > s.last then error(format("unpack: truncated '%s' at offset %d", what, s.pos), 4) end
          local bytes = s.data:sub(s.pos, s.pos + n - 1)
          s.pos = s.pos + n
          return bytes
        end

        local function signed32(v) v = v & 0xFFFFFFFF return v >= 0x80000000 and v - 0x100000000 or v end

        function Slice:unpack(fmt, ...)
          local results, n, args = {}, 0, table.pack(...)
          local arg = 0
          local function put(v) n = n + 1 results[n] = v end
          for f in fmt:gmatch(".") do
            if f == "v" or f == "I" or f == "U" then put(readvarint(self))
            elseif f == "i" then put(signed32(readvarint(self)))
            elseif f == "u" then put(readvarint(self) & 0xFFFFFFFF)
            elseif f == "j" then local v = readvarint(self) & 0xFFFFFFFF put(signed32((v >> 1) ~ -(v & 1)))
            elseif f == "J" then local v = readvarint(self) put((v >> 1) ~ -(v & 1))
            elseif f == "b" then put(readvarint(self) ~= 0)
            elseif f == "d" or f == "x" then put((sunpack("<I4", readbytes(self, 4, f))))
            elseif f == "y" then put((sunpack("<i4", readbytes(self, 4, f))))
            elseif f == "q" or f == "X" or f == "Y" then put((sunpack("<i8", readbytes(self, 8, f))))
            elseif f == "f" then put((sunpack("<f", readbytes(self, 4, f))))
            elseif f == "F" then put((sunpack("<d", readbytes(self, 8, f))))
            elseif f == "s" then put(readbytes(self, readvarint(self), f))
            elseif f == "c" then arg = arg + 1 put(readbytes(self, integer(args[arg], f), f))
            elseif f == "@" then put(self.pos - self.first + 1)
            elseif f == "*" then arg = arg + 1 self.pos = self.first + integer(args[arg], f) - 1
            elseif f == "+" then arg = arg + 1 self.pos = self.pos + integer(args[arg], f)
            elseif not f:find("%s") then error(format("unpack: invalid format '%s'", f), 2)
            end
          end
          return table.unpack(results, 1, n)
        end
        function Slice:level() return #self.outer + 1 end
        function Slice:enter()
          local length = readvarint(self)
          local last = self.pos + length - 1
          if last > self.last then error(format("enter: truncated value at offset %d", self.pos), 2) end
          self.outer[#self.outer + 1] = { first = self.first, last = self.last, after = last + 1 }
          self.first, self.last = self.pos, last
          return self
        end
        function Slice:leave()
          local outer = table.remove(self.outer)
          if not outer then return self, 1 end
          self.first, self.last, self.pos = outer.first, outer.last, outer.after
          return self, #self.outer + 1
        end
        function Slice:result(i, j) return self.data:sub(self.pos, self.last):sub(i or 1, j or -1) end
        function Slice:tohex(i, j) return hex(self:result(), i, j) end
        function Slice:reset(data, i, j)
          local fresh = slice.new(data or "", i, j)
          for k, v in pairs(fresh) do self[k] = v end
          return self
        end
        Slice.delete = function(s) return s:reset() end
        function slice.libname() return "pb.Slice" end
        pb.slice = slice

        function pb.unpack(data, fmt, ...) return slice.new(data):unpack(fmt, ...) end

        local unsafe = {}
        function unsafe.decode(typeName, pointer, size) return (check(native.unsafedecode(typeName, pointer, size))) end
        function unsafe.load(pointer, size)
          local bytes, problem = native.bytesat(pointer, size)
          if not bytes then return false, problem end
          return native.load(bytes)
        end
        function unsafe.slice(pointer, size) return slice.new((check(native.bytesat(pointer, size)))) end

        return pb, unsafe, buffer, slice
        """;
}
