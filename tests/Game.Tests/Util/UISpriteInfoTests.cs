using Engine;
using System.Text;
using Game.util;

namespace Game.Tests.Util;

public class UISpriteInfoTests
{
    static UISpriteInfo Sample() => new()
    {
        name = "icon_sword", outer = new Rect(1, 2, 3, 4), inner = new Rect(1.5f, 2.5f, 2, 3), rotated = true,
        paddingLeft = 0.5f, paddingBottom = 2, m_szAtlasName = "items", m_nNameID = 11, m_nAtlasID = 3,
    };

    [Fact]
    public void NewRecord_HasTheDefaults()
    {
        var info = new UISpriteInfo();
        Assert.Equal("Korvo Bug", info.name);
        Assert.Equal(new Rect(0, 0, 1, 1), info.outer);
        Assert.Equal(new Rect(0, 0, 1, 1), info.inner);
        Assert.False(info.hasPadding);
        info.paddingTop = 0.5f;
        Assert.True(info.hasPadding);
    }

    [Fact]
    public void Clone_IsIndependent()
    {
        var source = Sample();
        var clone = source.Clone();
        clone.name = "changed";
        clone.outer.x = 99;
        Assert.Equal(("icon_sword", 1f), (source.name, source.outer.x));
        Assert.Equal(("items", 11, true, 0.5f), (clone.m_szAtlasName, clone.m_nNameID, clone.rotated, clone.paddingLeft));
    }

    [Theory]
    [InlineData(0, 4 + 10 + 16 + 16 + 1 + 16 + 4 + 5)]
    [InlineData(1, 4 + 10 + 16 + 16 + 1 + 16 + 4 + 5 + 8)]
    public void ByteArchive_RoundTripsAtEachVersion(int version, int bytes)
    {
        var w = new CSerialize(SerializeType.write);
        w.SetVersion(version);
        Sample().Serailize(ref w);
        Assert.Equal(bytes, w.GetBufferSize());

        var r = new CSerialize(SerializeType.read, w.GetBuffer(), w.GetBufferSize());
        r.SetVersion(version);
        var loaded = new UISpriteInfo();
        loaded.Serailize(ref r);
        var expected = Sample();
        if (version == 0) (expected.m_nNameID, expected.m_nAtlasID) = (0, 0);
        AssertSame(expected, loaded);
    }

    [Fact]
    public void VersionMismatch_ReadsTheIdentifiersFromWhatFollows_OrKeepsThemAtTheEnd()
    {
        var w = new CSerialize(SerializeType.write);
        Sample().Serailize(ref w);
        var r = new CSerialize(SerializeType.read, w.GetBuffer(), w.GetBufferSize());
        r.SetVersion(1);
        var loaded = new UISpriteInfo { m_nNameID = 5, m_nAtlasID = 6 };
        loaded.Serailize(ref r);
        Assert.Equal((5, 6), (loaded.m_nNameID, loaded.m_nAtlasID));
    }

    [Fact]
    public void TextArchive_WritesNamedLinesAndRoundTrips()
    {
        var w = new SerializeText(SerializeType.write);
        w.SetVersion(1);
        Sample().SerializeToTxt(ref w);
        var text = Encoding.UTF8.GetString(w.GetBuffer()!, 0, w.GetBufferSize());
        Assert.Equal(
            "name:icon_sword\r\nouter:1,2,4,6\r\ninner:1.5,2.5,3.5,5.5\r\nrotated:True\r\npaddingLeft:0.5\r\npaddingRight:0\r\n" +
            "paddingTop:0\r\npaddingBottom:2\r\nAtlasName:items\r\nNameID:11\r\nAtlasID:3\r\n", text);

        var r = new SerializeText(SerializeType.read, w.GetBuffer(), w.GetBufferSize());
        r.SetVersion(1);
        var loaded = new UISpriteInfo();
        loaded.SerializeToTxt(ref r);
        AssertSame(Sample(), loaded);
    }

    [Fact]
    public void Records_StoreInObjectArrays()
    {
        var w = new CSerialize(SerializeType.write);
        UISpriteInfo[]? sprites = { Sample(), new() };
        w.SerializeObjectArray(ref sprites);
        var r = new CSerialize(SerializeType.read, w.GetBuffer(), w.GetBufferSize());
        UISpriteInfo[]? loaded = null;
        r.SerializeObjectArray(ref loaded);
        Assert.Equal(new[] { "icon_sword", "Korvo Bug" }, loaded!.Select(s => s.name));
    }

    static void AssertSame(UISpriteInfo expected, UISpriteInfo actual)
    {
        Assert.Equal((expected.name, expected.outer, expected.inner, expected.rotated), (actual.name, actual.outer, actual.inner, actual.rotated));
        Assert.Equal((expected.paddingLeft, expected.paddingRight, expected.paddingTop, expected.paddingBottom),
            (actual.paddingLeft, actual.paddingRight, actual.paddingTop, actual.paddingBottom));
        Assert.Equal((expected.m_szAtlasName, expected.m_nNameID, expected.m_nAtlasID), (actual.m_szAtlasName, actual.m_nNameID, actual.m_nAtlasID));
    }
}

public class AssetAttributeTests
{
    sealed class Holder
    {
        [Asset(typeof(UISpriteInfo))] public object? icon = null;
    }

    [Fact]
    public void MarksAFieldWithItsAssetType()
    {
        var attribute = (AssetAttribute)Attribute.GetCustomAttribute(typeof(Holder).GetField("icon")!, typeof(AssetAttribute))!;
        Assert.Equal(typeof(UISpriteInfo), attribute.assetType);
    }
}
