using System.Linq.Expressions;
using System.Reflection;
using NLua;

namespace Platform.Lua;

/// <summary>
/// The few members of NLua's object translator that it keeps internal: the table of objects handed to Lua,
/// its next free slot, the release of one slot and the pushes of a class proxy, a function and any value. Resolved once; a missing member
/// means an NLua version this layer was not written for, and fails loudly at start.
/// </summary>
internal static class NLuaInternals
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    static readonly PropertyInfo TranslatorProperty = Require(typeof(NLua.Lua).GetProperty("Translator", Instance), "Lua.Translator");
    static readonly FieldInfo ObjectsField = Require(typeof(ObjectTranslator).GetField("_objects", Instance), "ObjectTranslator._objects");
    static readonly FieldInfo BackMapField = Require(typeof(ObjectTranslator).GetField("_objectsBackMap", Instance), "ObjectTranslator._objectsBackMap");
    static readonly FieldInfo NextObjField = Require(typeof(ObjectTranslator).GetField("_nextObj", Instance), "ObjectTranslator._nextObj");
    static readonly MethodInfo CollectMethod = Require(typeof(ObjectTranslator).GetMethod("CollectObject", Instance, [typeof(int)]), "ObjectTranslator.CollectObject(int)");
    static readonly MethodInfo PushTypeMethod = Require(typeof(ObjectTranslator).GetMethod("PushType", Instance, [typeof(KeraLua.Lua), typeof(Type)]), "ObjectTranslator.PushType");

    static readonly MethodInfo PushFunctionMethod = Require(typeof(ObjectTranslator).GetMethod("PushFunction", Instance, [typeof(KeraLua.Lua), typeof(KeraLua.LuaFunction)]), "ObjectTranslator.PushFunction");

    static readonly MethodInfo PushMethod = Require(typeof(ObjectTranslator).GetMethod("Push", Instance, [typeof(KeraLua.Lua), typeof(object)]), "ObjectTranslator.Push");

    static readonly FieldInfo OwnerField = Require(typeof(LuaBase).GetFields(Instance).FirstOrDefault(f => f.FieldType == typeof(NLua.Lua)), "LuaBase's interpreter");

    /// <summary>The interpreter a table or function belongs to.</summary>
    public static NLua.Lua? OwnerOf(LuaBase value) => OwnerField.GetValue(value) as NLua.Lua;

    public static ObjectTranslator TranslatorOf(NLua.Lua lua) => (ObjectTranslator)TranslatorProperty.GetValue(lua)!;

    public static Dictionary<int, object> ObjectsOf(ObjectTranslator translator) => (Dictionary<int, object>)ObjectsField.GetValue(translator)!;

    /// <summary>The translator's map from each object handed to Lua to its slot.</summary>
    public static Dictionary<object, int> BackMapOf(ObjectTranslator translator) => (Dictionary<object, int>)BackMapField.GetValue(translator)!;

    /// <summary>A compiled reader of the next free slot, so the per-sweep read does not box.</summary>
    public static Func<int> NextSlotReader(ObjectTranslator translator)
        => Expression.Lambda<Func<int>>(Expression.Field(Expression.Constant(translator), NextObjField)).Compile();

    public static Action<int> Collector(ObjectTranslator translator) => CollectMethod.CreateDelegate<Action<int>>(translator);

    public static Action<KeraLua.Lua, Type> TypePusher(ObjectTranslator translator) => PushTypeMethod.CreateDelegate<Action<KeraLua.Lua, Type>>(translator);

    /// <summary>Pushes a C# function as NLua's own bound functions are pushed (their metatable, their calls).</summary>
    public static Action<KeraLua.Lua, KeraLua.LuaFunction> FunctionPusher(ObjectTranslator translator)
        => PushFunctionMethod.CreateDelegate<Action<KeraLua.Lua, KeraLua.LuaFunction>>(translator);

    /// <summary>Pushes any C# value as NLua pushes a call's result.</summary>
    public static Action<KeraLua.Lua, object> ObjectPusher(ObjectTranslator translator)
        => PushMethod.CreateDelegate<Action<KeraLua.Lua, object>>(translator);

    static T Require<T>(T? member, string what) where T : MemberInfo
        => member ?? throw new InvalidOperationException($"the Lua binding layer needs NLua's {what}, which this NLua version lacks");
}
