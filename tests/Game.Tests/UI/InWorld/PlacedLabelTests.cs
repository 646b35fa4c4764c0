using System.Numerics;
using Engine;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>The head labels that Lua places from a transform and a height: the dropped item's and the cutscene actor's.</summary>
public sealed class PlacedLabelTests : InWorldFixture
{
    [Theory]
    [InlineData("drop", "topLogoOffset = 1.5", 1.5f)]
    [InlineData("cutscene", "topLogoOffset = 0.75", 0.75f)]
    [InlineData("drop", "", 0f)]
    public void ALabel_FollowsTheTablesTransformAtItsHeight_OnceThePropertyIsSet(string kind, string fields, float height)
    {
        LocalPlayer(new Vector3(0, 0, -20));
        TopLogo label = kind == "drop" ? Label<DropItemTopLogo>() : Label<CutsceneTopLogo>();
        var item = new GameObject("item").transform;
        item.position = new Vector3(2, 0, 8);

        Assert.True(label.Init(null, true));
        Assert.True(label.topMost);
        Assert.Same(label.transform, label.topLogoTransform);
        Assert.Equal(TopLogo.ScalerName, label.scalerTransform!.gameObject.name);
        Assert.DoesNotContain(label, Registered);

        Lua.DoString("return function(label, trans) label:SetLuaProperty({ trans = trans" + (fields.Length > 0 ? ", " + fields : "") + " }) end")!
            .OfType<NLua.LuaFunction>().Single().Call(label, item);
        Engine.Step();
        Assert.Contains(label, Registered);
        Assert.Equal(new Vector3(2, height, 8), label.transform.position);

        item.position = new Vector3(-3, 1, 9);
        Engine.Step();
        Assert.Equal(new Vector3(-3, 1 + height, 9), label.transform.position);
    }

    [Fact]
    public void ADestroyedDropLabel_LeavesTheDepthSort_AndLetsGoOfItsTable()
    {
        LocalPlayer(new Vector3(0, 0, -20));
        var label = Label<DropItemTopLogo>();
        label.Init(null, false);
        label.SetLuaProperty(Table("trans = nil, topLogoOffset = 1"));
        Assert.NotNull(label.itemproxy);
        Assert.Contains(label, Registered);

        EngineObject.Destroy(label.gameObject);
        Engine.Step();

        Assert.DoesNotContain(label, Registered);
        Assert.Null(label.itemproxy);
        Assert.Equal(Vector3.Zero, label.offset);
    }
}
