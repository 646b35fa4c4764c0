using System.Reflection;
using Engine;
using KeraLua;
using NLua;
using NLua.Exceptions;

namespace Platform.Lua;

/// <summary>
/// Every call from Lua into C# (member reads and writes on classes and objects, method, constructor and delegate
/// calls, operators) goes through one guard: the C# side catches every failure and hands back a flag and the
/// error, and a thin Lua wrapper raises it. A Lua error raised from inside a C# callback would long-jump over
/// managed frames and leave the runtime with frames it no longer owns, which a later stack walk (a log's stack
/// trace, an exception) does not survive; so no C# frame ever raises one. Failures are logged once each.
/// </summary>
/// <remarks>
/// NLua's own metafunctions raise the error themselves; the guard runs the inner step of each (which pushes the
/// error object and returns) and leaves the raising to Lua. The metatables NLua creates per C# type are patched
/// when Lua first reads a member of such an object or receives one as a call's result.
/// </remarks>
internal static class LuaBoundCalls
{
    enum Kind { ObjectIndex, ObjectNewIndex, BaseIndex, ClassIndex, ClassNewIndex, Construct, CallFunction, CallDelegate, Add, Sub, Mul, Div, Mod, Unm, Eq, Lt, Le, Count }

    static readonly (string key, Kind kind, string method)[] Operators =
    [
        ("__add", Kind.Add, "op_Addition"), ("__sub", Kind.Sub, "op_Subtraction"), ("__mul", Kind.Mul, "op_Multiply"),
        ("__div", Kind.Div, "op_Division"), ("__mod", Kind.Mod, "op_Modulus"), ("__unm", Kind.Unm, ""),
        ("__eq", Kind.Eq, "op_Equality"), ("__lt", Kind.Lt, "op_LessThan"), ("__le", Kind.Le, "op_LessThanOrEqual"),
    ];

    const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    static readonly MethodInfo GetRawNetObjectMethod = Member(typeof(ObjectTranslator), "GetRawNetObject", [typeof(KeraLua.Lua), typeof(int)]);
    static readonly MethodInfo MatchOperatorMethod = Member(typeof(MetaFunctions), "MatchOperator", [typeof(KeraLua.Lua), typeof(string), typeof(ObjectTranslator)]);
    static readonly MethodInfo NegateMethod = Member(typeof(MetaFunctions), "UnaryNegationLua", [typeof(KeraLua.Lua), typeof(ObjectTranslator)]);

    static readonly KeraLua.LuaFunction GuardFunction = Guard;

    /// <summary>What the guard of one state calls: NLua's inner steps bound to that state's translator.</summary>
    sealed class Steps
    {
        public readonly Func<KeraLua.Lua, int>[] inner = new Func<KeraLua.Lua, int>[(int)Kind.Count];
        public Func<KeraLua.Lua, int, object?> rawObject = null!;
        public Func<int> nextSlot = null!;
        public Dictionary<int, object> objects = null!;
        public Action<KeraLua.Lua, KeraLua.LuaFunction> pushFunction = null!;

        /// <summary>The C# object of the userdata at <paramref name="index"/>; null for any other value and for an object released from the table.</summary>
        public object? LiveObject(KeraLua.Lua L, int index)
        {
            if (L.Type(index) != LuaType.UserData) return null;
            var handle = L.ToUserData(index);
            if (handle == IntPtr.Zero) return null;
            int slot = System.Runtime.InteropServices.Marshal.ReadInt32(handle);
            return slot >= 0 && objects.TryGetValue(slot, out var o) ? o : null;
        }

        /// <summary>Whether the value at <paramref name="index"/> is an error object made after slot <paramref name="firstNew"/> was handed out.</summary>
        public bool IsNewError(KeraLua.Lua L, int index, int firstNew)
        {
            // A released object below the results is no error (and NLua's raw read would not find its slot).
            if (LiveObject(L, index) is not LuaScriptException error) return false;
            for (int slot = nextSlot() - 1; slot >= firstNew; slot--)
                if (objects.TryGetValue(slot, out var o) && ReferenceEquals(o, error)) return true;
            return false;
        }
    }

    const string Installer = """
        local make, registry, classMeta, searchMeta, functionMeta, operators, patchName = ...
        local error, getmetatable, setmetatable, rawget, rawset, type, pairs = error, getmetatable, setmetatable, rawget, rawset, type, pairs
        local patched = {}
        local patchObject

        local function scan(v)
          if type(v) == "userdata" then
            local m = getmetatable(v)
            if type(m) == "table" and not rawget(m, patched) and rawget(m, "cache") ~= nil then patchObject(m) end
          end
        end
        -- Only a call's first result is looked at: further results (out parameters) get patched on their first read.
        local function check(ok, first, ...)
          if ok then
            scan(first)
            return first, ...
          end
          error(first, 0)
        end
        local function guarded(kind)
          local raw = make(kind)
          return function(...) return check(raw(...)) end
        end

        local fakenil = {}
        -- The compiled getters of a class's properties and fields, by member name, under a key no script can name.
        local getterKey = {}
        local getMember = guarded(0)
        local function index(obj, name)
          local meta = getmetatable(obj)
          if not rawget(meta, patched) then patchObject(meta) end
          local cache = rawget(meta, "cache")
          local cached = cache[name]
          if cached ~= nil then
            if cached == fakenil then return nil end
            return cached
          end
          local getters = rawget(meta, getterKey)
          if getters then
            local get = getters[name]
            if get then return get(obj) end
          end
          local value, isCached, getter = getMember(obj, name)
          if isCached then
            if value == nil then cache[name] = fakenil else cache[name] = value end
          elseif getter then
            if not getters then getters = {} rawset(meta, getterKey, getters) end
            getters[name] = getter
          end
          return value
        end

        local newIndex, callDelegate = guarded(1), guarded(7)
        local operatorGuards = {}
        for key, kind in pairs(operators) do operatorGuards[key] = guarded(kind) end
        patchObject = function(m)
          rawset(m, patched, true)
          rawset(m, "__index", index)
          if rawget(m, "__newindex") ~= nil then rawset(m, "__newindex", newIndex) end
          if rawget(m, "__call") ~= nil then rawset(m, "__call", callDelegate) end
          for key, g in pairs(operatorGuards) do
            if rawget(m, key) ~= nil then rawset(m, key, g) end
          end
        end

        rawset(registry, "luaNet_indexfunction", index)
        rawset(registry, patchName, scan)
        rawset(classMeta, patched, true)
        rawset(searchMeta, patched, true)
        rawset(functionMeta, patched, true)
        rawset(searchMeta, "__index", guarded(2))
        rawset(searchMeta, "__newindex", newIndex)
        -- A class's methods and an enum's values never change, so what such a class member read gives is kept per class.
        local classMember, classMethods, classGetters = guarded(3), setmetatable({}, { __mode = "k" }), setmetatable({}, { __mode = "k" })
        rawset(classMeta, "__index", function(class, name)
          local methods = classMethods[class]
          if methods then
            local known = methods[name]
            if known ~= nil then return known end
          end
          local getters = classGetters[class]
          if getters then
            local get = getters[name]
            if get then return get() end
          end
          local value, constant, getter = classMember(class, name)
          if constant or type(value) == "userdata" and getmetatable(value) == functionMeta then
            if not methods then methods = {} classMethods[class] = methods end
            methods[name] = value
          elseif getter then
            if not getters then getters = {} classGetters[class] = getters end
            getters[name] = getter
          end
          return value
        end)
        rawset(classMeta, "__newindex", guarded(4))
        rawset(classMeta, "__call", guarded(5))
        rawset(functionMeta, "__call", guarded(6))
        """;

    /// <summary>
    /// Puts the guard in front of NLua's metafunctions of a fresh state; gives the id to uninstall at dispose.
    /// <paramref name="writeDelegate"/> gets the first look at every member write (target, static or not) and
    /// answers whether it wrote the member itself.
    /// </summary>
    public static int Install(NLua.Lua lua, Func<KeraLua.Lua, object?, bool, bool>? writeDelegate = null)
    {
        var translator = NLuaInternals.TranslatorOf(lua);
        var meta = translator.MetaFunctionsInstance;
        var steps = new Steps
        {
            rawObject = GetRawNetObjectMethod.CreateDelegate<Func<KeraLua.Lua, int, object?>>(translator),
            nextSlot = NLuaInternals.NextSlotReader(translator),
            objects = NLuaInternals.ObjectsOf(translator),
            pushFunction = NLuaInternals.FunctionPusher(translator),
        };
        Func<KeraLua.Lua, int> Inner(string name) => Member(typeof(MetaFunctions), name, [typeof(KeraLua.Lua)]).CreateDelegate<Func<KeraLua.Lua, int>>(meta);
        steps.inner[(int)Kind.ObjectIndex] = ObjectIndex(Inner("GetMethodInternal"), steps, translator);
        steps.inner[(int)Kind.ObjectNewIndex] = Inner("SetFieldOrPropertyInternal");
        steps.inner[(int)Kind.BaseIndex] = Inner("GetBaseMethodInternal");
        steps.inner[(int)Kind.ClassIndex] = ClassIndex(Inner("GetClassMethodInternal"), steps, translator);
        steps.inner[(int)Kind.ClassNewIndex] = Inner("SetClassFieldOrPropertyInternal");
        if (writeDelegate is not null)
            foreach (var (kind, isStatic) in new[] { (Kind.ObjectNewIndex, false), (Kind.ClassNewIndex, true) })
            {
                var write = steps.inner[(int)kind];
                steps.inner[(int)kind] = L => writeDelegate(L, steps.rawObject(L, 1), isStatic) ? 0 : write(L);
            }
        var construct = Inner("CallConstructorInternal");
        var pushValue = NLuaInternals.ObjectPusher(translator);
        steps.inner[(int)Kind.Construct] = L =>
            steps.rawObject(L, 1) is ProxyType { UnderlyingSystemType: var made } && LuaPlainCalls.TryConstruct(L, made, steps.LiveObject, pushValue, out int results)
                ? results : construct(L);
        steps.inner[(int)Kind.CallDelegate] = Inner("CallDelegateInternal");
        steps.inner[(int)Kind.CallFunction] = L =>
        {
            if (steps.rawObject(L, 1) is not KeraLua.LuaFunction function)
            {
                L.PushString("attempt to call something that is not a bound function");
                return -1;
            }
            L.Remove(1);
            return function(L.Handle);
        };
        foreach (var (_, kind, method) in Operators)
            steps.inner[(int)kind] = kind == Kind.Unm
                ? L => (int)NegateMethod.Invoke(null, [L, translator])!
                : L => (int)MatchOperatorMethod.Invoke(null, [L, method, translator])!;

        int id;
        lock (InstallLock)
        {
            id = Array.IndexOf(s_installed, null);
            if (id < 0)
            {
                id = s_installed.Length;
                var grown = new Steps?[Math.Max(4, id * 2)];
                s_installed.CopyTo(grown, 0);
                s_installed = grown;
            }
            s_installed[id] = steps;
        }
        var L = lua.State;
        int top = L.GetTop();
        if (L.LoadString(Installer, "=bound calls") != LuaStatus.OK)
            throw new InvalidOperationException($"the bound-call guard does not compile: {L.ToString(-1)}");
        L.PushInteger(id);
        L.PushCClosure(MakeGuard, 1);
        L.PushCopy((int)LuaRegistry.Index);
        foreach (var name in new[] { "luaNet_class", "luaNet_searchbase", "luaNet_function" })
            if (L.GetMetaTable(name) != LuaType.Table) throw new InvalidOperationException($"NLua made no metatable \"{name}\"");
        L.NewTable();
        foreach (var (key, kind, _) in Operators)
        {
            L.PushInteger((int)kind);
            L.SetField(-2, key);
        }
        L.PushString(PatchFunction);
        if (L.PCall(7, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"the bound-call guard failed to install: {L.ToString(-1)}");
        L.SetTop(top);
        return id;
    }

    /// <summary>
    /// NLua's read of a class member, and then: a static method of plain values is handed out as the call that
    /// reads its arguments straight from the stack (<see cref="LuaPlainCalls"/>); the second result says whether
    /// the value is an enum's, which the class keeps instead of boxing it again at every read; a property or field
    /// comes with its compiled getter as a third (<see cref="LuaMemberReads"/>), which the class keeps for the next reads.
    /// </summary>
    static Func<KeraLua.Lua, int> ClassIndex(Func<KeraLua.Lua, int> read, Steps steps, ObjectTranslator translator)
    {
        var pushFunction = NLuaInternals.FunctionPusher(translator);
        var push = NLuaInternals.ObjectPusher(translator);
        return L =>
        {
            // NLua gives the value and whether it keeps it in its member cache.
            int results = read(L);
            if (results != 2 || L.Type(2) != LuaType.String || steps.rawObject(L, 1) is not ProxyType { UnderlyingSystemType: var type }
                || !IsValue(steps, L)) return results;
            var value = L.Type(-2) == LuaType.UserData ? steps.rawObject(L, -2) : null;
            if (value is KeraLua.LuaFunction general)
            {
                if (LuaPlainCalls.For(type, L.ToString(2, false), true, general, steps.LiveObject, push) is not { } fast) return results;
                L.Pop(2);
                pushFunction(L, fast);
                L.PushBoolean(true);
                return 2;
            }
            L.Pop(1);
            bool constant = type.IsEnum && value?.GetType() == type;
            L.PushBoolean(constant);
            if (constant || LuaMemberReads.For(type, L.ToString(2, false), true, steps.LiveObject, push) is not { } getter) return 2;
            pushFunction(L, getter);
            return 3;
        };
    }

    /// <summary>
    /// NLua's read of an object's member, and then: a method of plain values is handed out as the call that reads its
    /// arguments straight from the stack (<see cref="LuaPlainCalls"/>); a property or field comes with its compiled
    /// getter as a third result (<see cref="LuaMemberReads"/>), which the object's class keeps for the next reads.
    /// </summary>
    static Func<KeraLua.Lua, int> ObjectIndex(Func<KeraLua.Lua, int> read, Steps steps, ObjectTranslator translator)
    {
        var pushFunction = NLuaInternals.FunctionPusher(translator);
        var push = NLuaInternals.ObjectPusher(translator);
        return L =>
        {
            // NLua gives the value and whether it keeps it in its member cache.
            int results = read(L);
            if (results != 2 || L.Type(2) != LuaType.String || steps.rawObject(L, 1) is not { } target
                || target is ProxyType || !IsValue(steps, L)) return results;
            if (L.ToBoolean(-1))
            {
                // A method, kept by the object's class: one of plain values is called straight off the stack.
                if (steps.LiveObject(L, -2) is not KeraLua.LuaFunction general
                    || LuaPlainCalls.For(target.GetType(), L.ToString(2, false), false, general, steps.LiveObject, push) is not { } fast) return results;
                L.Pop(2);
                pushFunction(L, fast);
                L.PushBoolean(true);
                return 2;
            }
            if (LuaMemberReads.For(target.GetType(), L.ToString(2, false), false, steps.LiveObject, push) is not { } getter) return results;
            pushFunction(L, getter);
            return 3;
        };
    }

    /// <summary>
    /// Whether a member read's value (under its cache flag) is a value: not nil, which a failed read gives above its
    /// error, nor the error object itself.
    /// </summary>
    static bool IsValue(Steps steps, KeraLua.Lua L)
        => L.Type(-2) switch
        {
            LuaType.Nil or LuaType.None => false,
            LuaType.UserData => steps.rawObject(L, -2) is not LuaScriptException,
            _ => true,
        };

    /// <summary>Forgets a state's steps when the state is disposed; its slot is reused.</summary>
    public static void Uninstall(int id)
    {
        lock (InstallLock) s_installed[id] = null;
    }

    /// <summary>The steps of every live state, by the id its guards carry; read without a lock, grown by copying.</summary>
    static Steps?[] s_installed = [];
    static readonly object InstallLock = new();

    /// <summary>The registry key of the Lua function that patches the metatable of one C# object handed to Lua.</summary>
    const string PatchFunction = "boundcalls.patch";

    /// <summary>Guards the C# object on top of the stack (pushed by the binding layer itself), leaving the stack as it was.</summary>
    public static void GuardPushed(KeraLua.Lua L)
    {
        if (L.Type(-1) != LuaType.UserData) return;
        L.GetField((int)LuaRegistry.Index, PatchFunction);
        L.PushCopy(-2);
        if (L.PCall(1, 0, 0) != LuaStatus.OK) L.Pop(1);
    }

    static readonly KeraLua.LuaFunction MakeGuard = MakeGuardClosure;

    /// <summary>make(kind): the guard closure for one kind of call, sharing this state's steps.</summary>
    static int MakeGuardClosure(IntPtr statePtr)
    {
        var L = KeraLua.Lua.FromIntPtr(statePtr);
        L.PushInteger(L.ToInteger(KeraLua.Lua.UpValueIndex(1)) * (int)Kind.Count + L.ToInteger(1));
        L.PushCClosure(GuardFunction, 1);
        return 1;
    }

    /// <summary>
    /// Runs one inner step. Gives true and its results, or false and the error object; never raises and never
    /// lets an exception out.
    /// </summary>
    static int Guard(IntPtr statePtr)
    {
        var L = KeraLua.Lua.FromIntPtr(statePtr);
        int arguments = L.GetTop();
        try
        {
            long code = L.ToInteger(KeraLua.Lua.UpValueIndex(1));
            var steps = s_installed[(int)(code / (int)Kind.Count)]!;
            var kind = (Kind)(code % (int)Kind.Count);
            if (kind is Kind.ObjectIndex or Kind.BaseIndex or Kind.ObjectNewIndex && Gone(steps, L, 1)) return ReadsAsNil(steps, L, kind);
            // A call on an object that is gone (its first argument, after the function) does nothing and gives nil, as its reads do.
            if (kind == Kind.CallFunction && Gone(steps, L, 2))
            {
                L.PushBoolean(true);
                return 1;
            }
            if (Refusal(steps, L, kind) is { } refused) return Failed(L, kind, refused, onStack: false);
            int firstNew = steps.nextSlot();
            int results = steps.inner[(int)kind](L);
            if (results < 0) return Failed(L, kind, L.ToString(-1, false), onStack: true);
            int top = L.GetTop();
            if (top >= 1 && steps.IsNewError(L, -1, firstNew)) return Failed(L, kind, steps.rawObject(L, -1)!, onStack: true);
            // Some failures push the error and then placeholder results (a nil, a "not cached" flag) above it.
            if (results >= 1 && top > results && L.Type(-1) is LuaType.Nil or LuaType.Boolean && steps.IsNewError(L, -(results + 1), firstNew))
            {
                L.Pop(results);
                return Failed(L, kind, steps.rawObject(L, -1)!, onStack: true);
            }
            for (int at = L.GetTop() - results + 1; at <= L.GetTop(); at++)
            {
                if (L.Type(at) != LuaType.UserData) continue;
                var value = steps.LiveObject(L, at);
                // A destroyed object reaches scripts as nil once its teardown is over, so "if go.transform.parent then" sees it gone.
                if (value is EngineObject { IsGone: true })
                {
                    L.PushNil();
                    L.Replace(at);
                    continue;
                }
                if (LuaMemberPolicy.RefuseResult(value) is { } closed)
                {
                    L.Pop(results);
                    return Failed(L, kind, closed, onStack: false);
                }
            }
            if (!L.CheckStack(1)) return Failed(L, kind, "Lua stack overflow", onStack: false);
            L.PushBoolean(true);
            L.Insert(-(results + 1));
            return results + 1;
        }
        catch (Exception e)
        {
            L.SetTop(arguments);
            return Failed(L, Kind.Count, $"{e.GetType().Name}: {e.Message}", onStack: false);
        }
    }

    /// <summary>
    /// Whether the value at <paramref name="index"/> is an object that is gone for scripts: released from Lua's object
    /// table (destroyed and swept), or an engine object whose teardown is over and which the sweep has not reached yet.
    /// </summary>
    static bool Gone(Steps steps, KeraLua.Lua L, int index)
    {
        if (L.Type(index) != LuaType.UserData) return false;
        // NLua's handle is a userdata holding the object's slot number.
        var handle = L.ToUserData(index);
        if (handle == IntPtr.Zero) return false;
        int slot = System.Runtime.InteropServices.Marshal.ReadInt32(handle);
        if (slot < 0) return false;
        return !steps.objects.TryGetValue(slot, out var held) || held is EngineObject { IsGone: true };
    }

    /// <summary>
    /// A released object, or one whose teardown is over, is gone for the scripts: its members read as nil (not
    /// cached) and writes to it are dropped, so a loop such as <c>while player.gameObject do</c> ends instead of
    /// raising. A method of its class reads as a function that does nothing and gives nil, so
    /// <c>player:GetClientPos()</c> gives nil whether or not the class's methods were read before (a read method is
    /// kept per class, and its call on an object that is gone gives nil too).
    /// </summary>
    static int ReadsAsNil(Steps steps, KeraLua.Lua L, Kind kind)
    {
        L.PushBoolean(true);
        if (kind == Kind.ObjectNewIndex) return 1;
        if (L.Type(2) == LuaType.String && ClassOfHandle(L, 1) is { } type && HasMethod(type, L.ToString(2, false)))
            steps.pushFunction(L, DoesNothingFunction);
        else L.PushNil();
        L.PushBoolean(false);
        return 3;
    }

    static readonly KeraLua.LuaFunction DoesNothingFunction = static _ => 0;

    static readonly Dictionary<string, Type?> ClassesByName = new();
    static readonly Dictionary<(Type, string), bool> MethodNames = new();

    /// <summary>The class of a handle, from the name NLua gives the metatable it makes per class.</summary>
    static Type? ClassOfHandle(KeraLua.Lua L, int index)
    {
        if (L.GetMetaField(index, "__name") != LuaType.String) return null;
        var name = L.ToString(-1, false);
        L.Pop(1);
        lock (ClassesByName)
        {
            if (!ClassesByName.TryGetValue(name, out var type))
                ClassesByName[name] = type = Type.GetType(name, throwOnError: false);
            return type;
        }
    }

    static bool HasMethod(Type type, string name)
    {
        lock (MethodNames)
        {
            if (!MethodNames.TryGetValue((type, name), out bool has))
                MethodNames[(type, name)] = has = type.GetMember(name, MemberTypes.Method, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy).Length > 0;
            return has;
        }
    }

    /// <summary>Why the sandbox refuses this member read or write before it runs (see <see cref="LuaMemberPolicy"/>); null when it does not.</summary>
    static string? Refusal(Steps steps, KeraLua.Lua L, Kind kind)
    {
        string? Key() => L.Type(2) == LuaType.String ? L.ToString(2, false) : null;
        Type? Class() => (steps.rawObject(L, 1) as ProxyType)?.UnderlyingSystemType;
        return kind switch
        {
            Kind.ObjectIndex or Kind.BaseIndex => LuaMemberPolicy.RefuseRead(steps.rawObject(L, 1), null, Key()),
            Kind.ObjectNewIndex => LuaMemberPolicy.RefuseWrite(steps.rawObject(L, 1), null, Key()),
            Kind.ClassIndex when Class() is { } type => LuaMemberPolicy.RefuseRead(null, type, Key()),
            Kind.ClassNewIndex when Class() is { } type => LuaMemberPolicy.RefuseWrite(null, type, Key()),
            _ => null,
        };
    }

    /// <summary>Logs the failure and gives false and the error object (pushed here unless already on top) as the results.</summary>
    static int Failed(KeraLua.Lua L, Kind kind, object error, bool onStack)
    {
        var text = error is LuaScriptException e ? Describe(e) : error.ToString();
        Log.Warning($"Lua: a bound call failed ({KindName(kind)}): {text}");
        if (!onStack) L.PushString(text ?? "error");
        L.PushBoolean(false);
        L.Insert(-2);
        return 2;
    }

    static string Describe(LuaScriptException e)
        => e.IsNetException && e.InnerException is { } inner ? $"{inner.GetType().Name}: {inner.Message}" : e.Message;

    static string KindName(Kind kind) => kind switch
    {
        Kind.ObjectIndex or Kind.BaseIndex or Kind.ClassIndex => "member read",
        Kind.ObjectNewIndex or Kind.ClassNewIndex => "member write",
        Kind.Construct => "constructor",
        Kind.CallFunction or Kind.CallDelegate => "call",
        Kind.Count => "call",
        _ => "operator",
    };

    static MethodInfo Member(Type type, string name, Type[] parameters)
        => type.GetMethod(name, Any, parameters)
           ?? throw new InvalidOperationException($"the Lua binding layer needs NLua's {type.Name}.{name}, which this NLua version lacks");
}
