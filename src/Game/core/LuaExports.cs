using System.Numerics;
using Engine;
using Platform.Lua;

namespace TQ.Mgr;

/// <summary>The classes the scripts see: the program's, the engine's and the vector types.</summary>
public static class LuaExports
{
    public static void Register(LuaState state)
    {
        state.classes.RegisterAssembly(typeof(LuaExports).Assembly);
        state.classes.RegisterAssembly(typeof(GameObject).Assembly);
        state.classes.Register(typeof(Vector2));
        state.classes.Register(typeof(Vector3));
        state.classes.Register(typeof(Vector4));
        state.classes.Register(typeof(Quaternion));
    }
}
