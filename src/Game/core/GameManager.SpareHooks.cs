using NLua;

namespace TQ.Mgr;

/// <summary>
/// Empty entry points that Lua may call and a method patch may fill; only <see cref="GameManager.SpareFuncB"/> has
/// a body of its own.
/// </summary>
public partial class GameManager
{
    public void SpareFuncA() { }
    public void SpareFuncA1() { }
    public void SpareFuncA2() { }
    public void SpareFuncA3() { }
    public void SpareFuncA4() { }
    public void SpareFuncA5() { }

    public void SpareFuncB1(string text, int value) { }
    public void SpareFuncB2(string text, int value) { }
    public void SpareFuncB3(string text, int value) { }
    public void SpareFuncB4(string text, int value) { }
    public void SpareFuncB5(string text, int value) { }

    public void SpareFuncC(LuaTable? table) { }
    public void SpareFuncC1(LuaTable? table) { }
    public void SpareFuncC2(LuaTable? table) { }
    public void SpareFuncC3(LuaTable? table) { }
    public void SpareFuncC4(LuaTable? table) { }
    public void SpareFuncC5(LuaTable? table) { }
}
