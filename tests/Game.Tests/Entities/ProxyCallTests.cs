using System.Numerics;
using Engine;
using Platform.Lua;
using TQ.Entites;

namespace Game.Tests.Entities;

/// <summary>The calls between an actor and its Lua proxy: typed calls into the proxy, and the scripts driving the actor.</summary>
public sealed class ProxyCallTests : EntityFixture
{
    [Fact]
    public void ScriptCreatesAnActor_AndCallsItsPositionBoneAndEffectOperations()
    {
        Lua("""
            function Actor:onModelLoaded() record(self, "onModelLoaded") end
            function Actor:onLoadedEffect(key, id) record(self, "onLoadedEffect", key, id) end
            function Actor:onDestroyEffect(key, id) record(self, "onDestroyEffect", key, id) end
            """);
        var entity = Create<EntityClientEntity>("ClientEntity", "id = 7, position = Vector4(1, 0, 2, 90)");
        var bones = new GameObject("Skeleton").transform;
        bones.SetParent(entity.modelView!.transform, false);
        var head = new GameObject("HP_head1").transform;
        head.SetParent(bones, false);
        head.localPosition = new Vector3(0, 1.8f, 0);
        entity.modelView.OnSkeletonLoaded(bones);

        var results = Host.DoString("""
            local e = actor.entity
            local p = e:GetCurrentPosition()
            local bx, by, bz = e:GetBoneOffset("HP_head1")
            local mx, my, mz = e:GetBoneOffset("no such bone")
            e:PlayEffect("hit", { effect = "spark", path = "spark", bone = "HP_head1", mountType = 1, instanceId = 55, duration = 0 })
            local anchor = e:GetEffectByKey("hit").parent.name
            e:StopEffect("hit")
            return p.X, p.Z, p.W, bx, by, bz, mx + my + mz, anchor, e:GetHitHeight(true), e:GetEffectByKey("hit")
            """)!;

        Assert.Equal([1.0, 2.0, 90.0, 0.0, 1.8, 0.0, 0.0], results[..7].Select(v => Math.Round(Convert.ToDouble(v), 3)));
        Assert.Equal("HP_head1", results[7]);
        Assert.Equal(1.8, Convert.ToDouble(results[8]), 3);
        Assert.Null(results[9]);
        Assert.Equal("onModelLoaded onLoadedEffect:hit:55 onDestroyEffect:hit:55", Calls("actor"));
    }

    [Theory]
    [InlineData("bool")]
    [InlineData("int")]
    [InlineData("object")]
    public void CallOnReleasedProxy_LogsTheProxyLine_CallsNothing_AndGivesTheDefault(string result)
    {
        Lua("function Actor:answer() record(self, 'answer') return 5 end");
        var entity = Create<Entity>("Player", "id = 31");
        entity.OnDestroyEntity();

        object? got = result switch
        {
            "bool" => entity.CallLua<bool>("answer"),
            "int" => entity.CallLua<int>("answer"),
            _ => entity.CallLua<object>("answer"),
        };

        Assert.Equal(result switch { "bool" => false, "int" => 0, _ => null }, got);
        Assert.True(Logged.Has(LogType.Info, "Error when call func CallLua, proxy is null! obj:31"));
        Assert.Equal("", Calls("actor"));
    }

    [Fact]
    public void ProxyWithoutTheFunction_CallsNothing_LogsNothing_AndBalancesTheStack()
    {
        var entity = Create<Entity>("Player", "id = 4");
        int before = Logged.Entries.Count;
        entity.CallLua("absent", 1, 2f);
        Assert.Equal(0, entity.CallLua<int, int>("absent", 3));
        Assert.Equal(before, Logged.Entries.Count);
        Assert.Equal(0, Host.lua!.L.GetTop());
    }

    [Fact]
    public void TypedArguments_ReachLuaAsTheyAre_AfterTheProxy_AndResultsConvert()
    {
        Lua("""
            function Actor:echo(...)
              local out = {}
              for i = 1, select("#", ...) do
                local v = select(i, ...)
                out[#out + 1] = math.type(v) or (type(v) == "userdata" and tostring(v.X or v.name)) or tostring(v)
              end
              self.echoed = table.concat(out, " ")
              return self == actor
            end
            function Actor:half(n) return n / 2 end
            function Actor:pick(a, b, c, d, e, f, g, h) return h end
            """);
        var entity = Create<Entity>("Player", "id = 9");

        entity.CallLua("echo", 3, 2.5f, true, new Vector3(4, 5, 6), entity.gameObject, 7L, "text", (object?)null);
        Assert.Equal("integer float true 4.0 9 integer text nil", Lua("return actor.echoed"));
        Assert.True(entity.CallLua<int, bool>("echo", 1));
        Assert.Equal(2.5, entity.CallLua<int, double>("half", 5));
        Assert.Equal("h", entity.CallLua<string, string, string, string, string, string, string, string, string>("pick", "a", "b", "c", "d", "e", "f", "g", "h"));
        Assert.Equal(0, Host.lua!.L.GetTop());
    }

    [Fact]
    public void LuaErrorInTheProxy_ReachesTheCaller_AndLeavesTheStackBalanced()
    {
        Lua("function Actor:broken() error('proxy broke') end");
        var entity = Create<Entity>("Player", "id = 12");
        var e = Assert.Throws<LuaCallException>(() => entity.CallLua<bool>("broken"));
        Assert.Contains("proxy broke", e.Message);
        Assert.Equal(0, Host.lua!.L.GetTop());
    }

    [Theory]
    [InlineData("id = 3", "level", 0, 0)]
    [InlineData("id = 3, level = 8", "level", 0, 8)]
    [InlineData("id = 3, level = 'high'", "level", 5, 5)]
    [InlineData("id = 3, level = 2.0", "level", 0, 2)]
    public void FieldReads_GiveTheDefaultWhenMissingOrOfAnotherKind(string fields, string key, int def, int expected)
    {
        var entity = Create<Entity>("Player", fields);
        Assert.Equal(expected, entity.GetField(key, def));
        Assert.Equal(new Vector4(1, 2, 3, 4), entity.GetField("missing", new Vector4(1, 2, 3, 4)));
    }

    [Fact]
    public void VectorFields_ReadFromVectorsArraysAndNamedFields()
    {
        var entity = Create<Entity>("Player", "id = 1, a = Vector4(1, 2, 3, 4), b = { 5, 6, 7, 8 }, c = { x = 9, z = 10 }");
        Assert.Equal(new Vector4(1, 2, 3, 4), entity.GetField("a", Vector4.Zero));
        Assert.Equal(new Vector4(5, 6, 7, 8), entity.GetField("b", Vector4.Zero));
        Assert.Equal(new Vector3(9, 1, 10), entity.GetField("c", Vector3.One));
    }

    [Fact]
    public void SetModelVisible_WithoutAModelView_StillHidesAndShowsTheEffects()
    {
        var entity = Create<EntityClientEntity>("ClientEntity", "id = 2");
        entity.PlayEffect("glow", TableOf("{ effect = 'spark', path = 'spark' }"));
        var effect = entity.GetEffectByKey("glow")!;
        Lua("actor.entity:DestroyModelView()");
        var bare = Create<Entity>("Player", "id = 5", "other");
        Assert.Null(bare.modelView);

        entity.SetModelVisible(false);
        Assert.False(effect.gameObject.activeSelf);
        entity.SetModelVisible(true);
        Assert.True(effect.gameObject.activeSelf);
        Assert.Equal(-1, bare.PlayAudio("bgm", null, false));
    }

    [Fact]
    public void ActorOfAClosedLuaState_GivesDefaults_AndEndsWithoutTouchingTheState()
    {
        Lua("function Actor:answer() return 5 end");
        var entity = Create<Entity>("Player", "id = 6, level = 3");
        Host.Close();

        Assert.Equal(0, entity.CallLua<int>("answer"));
        Assert.Equal(-1, entity.GetField("level", -1));
        entity.OnDestroyEntity();
        Assert.Null(entity.proxy);
    }

    NLua.LuaTable TableOf(string lua) => (NLua.LuaTable)Lua("return " + lua)!;

    string Calls(string global) => (string)Lua($$"""
        local out = {}
        for _, c in ipairs({{global}}.calls) do
          local parts = { c.name }
          for i = 1, c.n do parts[#parts + 1] = tostring(c[i]) end
          out[#out + 1] = table.concat(parts, ":")
        end
        return table.concat(out, " ")
        """)!;
}
