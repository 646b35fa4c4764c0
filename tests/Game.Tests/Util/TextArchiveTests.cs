using Engine.Graphics;
using Engine;
using System.Numerics;
using System.Text;
using Game.util;

namespace Game.Tests.Util;

public class TextArchiveTests
{
    static string Saved(Action<SerializeText> write)
    {
        var ar = new SerializeText(SerializeType.write);
        write(ar);
        return Encoding.UTF8.GetString(ar.GetBuffer()!, 0, ar.GetBufferSize());
    }

    static SerializeText Over(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return new SerializeText(SerializeType.read, bytes, bytes.Length);
    }

    public static TheoryData<string, Action<SerializeText>, string> Lines => new()
    {
        { "bool", ar => ar.Write("rotated", true), "rotated:True\r\n" },
        { "false", ar => ar.Write("rotated", false), "rotated:False\r\n" },
        { "int", ar => ar.Write("n", -12), "n:-12\r\n" },
        { "int16 as int32", ar => ar.Write("n", (short)-3), "n:-3\r\n" },
        { "byte", ar => ar.Write("n", (byte)200), "n:200\r\n" },
        { "float", ar => ar.Write("f", 2.5f), "f:2.5\r\n" },
        { "small float", ar => ar.Write("f", 0.00001f), "f:1E-05\r\n" },
        { "double", ar => ar.Write("d", 0.25), "d:0.25\r\n" },
        { "vector", ar => ar.Write("v", new Vector3(1, 2.5f, -3)), "v:1,2.5,-3\r\n" },
        { "quaternion", ar => ar.Write("q", new Quaternion(0, 0, 0, 1)), "q:0,0,0,1;\r\n" },
        { "rectangle as corners", ar => ar.Write("r", new Rect(1, 2, 3, 4)), "r:1,2,4,6\r\n" },
        { "box", ar => ar.Write("b", Bounds.FromMinMax(Vector3.Zero, Vector3.One)), "b:0,0,0;1,1,1\r\n" },
        { "string separators", ar => ar.Write("s", "a,b;c"), "s:a\\,b\\;c\r\n" },
        { "string backslash and slashes", ar => ar.Write("s", "a\\b//c"), "s:a\\\\b\\/\\/c\r\n" },
        { "string outer blanks", ar => ar.Write("s", " a b "), "s:\\ a b\\ \r\n" },
        { "null string", ar => ar.Write("s", (string?)null), "s:\r\n" },
        { "int array", ar => ar.Write("a", new[] { 1, 2, 3 }), "a:1,2,3\r\n" },
        { "empty int array", ar => ar.Write("a", Array.Empty<int>()), "a:\r\n" },
        { "null int array", ar => ar.Write("a", (int[]?)null), "a:\r\n" },
        { "string array", ar => ar.Write("s", new[] { "x", "", "z" }), "s:x,,z\r\n" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Write_ProducesTheLine(string what, Action<SerializeText> write, string line)
    {
        Assert.True(line == Saved(write), what);
    }

    [Theory]
    [InlineData("rotated:True", true)]
    [InlineData("rotated: true", true)]
    [InlineData("rotated:TRUE", true)]
    [InlineData("rotated:1", true)]
    [InlineData("rotated:-4", true)]
    [InlineData("rotated:False", false)]
    [InlineData("rotated:0", false)]
    [InlineData("rotated:abc", false)]
    [InlineData("", false)]
    public void Bool_ReadsWordsOrNumbers(string line, bool expected)
    {
        bool value = !expected;
        Over(line + "\r\n").ReadWriteValue("rotated", ref value);
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("a,b;c")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("http://host/path")]
    [InlineData("  padded\tand tabbed  ")]
    [InlineData("two\r\nlines")]
    [InlineData("中文，名字")]
    [InlineData("")]
    public void String_RoundTrips(string text)
    {
        var saved = Saved(ar => { ar.Write("s", text); ar.Write("next", 7); });
        var r = Over(saved);
        string loaded = "x";
        int next = 0;
        r.ReadWriteValue("s", ref loaded);
        r.ReadWriteValue("next", ref next);
        Assert.Equal((text, 7), (loaded, next));
    }

    [Theory]
    [InlineData("s:a\\b\r\n", "ab")]
    [InlineData("s:  \tlead\ting  trail  \r\n", "leading  trail")]
    [InlineData("s:a//b\r\nnext,more\r\n", "anext")]
    [InlineData("s:// a comment line\r\nvalue\r\n", "value")]
    [InlineData("s:one\ntwo", "one")]
    [InlineData("s:,,x", "x")]
    [InlineData("s", "")]
    public void String_ReadsOlderFilesAsBefore(string text, string expected)
    {
        string loaded = "?";
        Over(text).Read("s", ref loaded);
        Assert.Equal(expected, loaded);
    }

    [Theory]
    [InlineData("a:1,2,3\r\n", new[] { 1, 2, 3 })]
    [InlineData("a:\r\n", new int[0])]
    [InlineData("a:   \r\n", new int[0])]
    [InlineData("a:7\r\n", new[] { 7 })]
    [InlineData("a:1,x,3", new[] { 1, 0, 3 })]
    [InlineData("a:1\\,2,3\r\n", new[] { 0, 3 })]
    public void IntArray_ReadsOneElementPerValue(string text, int[] expected)
    {
        int[]? loaded = null;
        Over(text).ReadWriteValue("a", ref loaded);
        Assert.Equal(expected, loaded);
    }

    public static TheoryData<string?[], string, string[]> StringArrays => new()
    {
        { new[] { "" }, "s:;\r\n", new[] { "" } },
        { new string?[] { null }, "s:;\r\n", new[] { "" } },
        { new[] { ";" }, "s:\\;\r\n", new[] { ";" } },
        { new[] { "", "" }, "s:,\r\n", new[] { "", "" } },
        { new[] { "a" }, "s:a\r\n", new[] { "a" } },
    };

    [Theory]
    [MemberData(nameof(StringArrays))]
    public void StringArray_OfOneEmptyElement_RoundTrips(string?[] array, string line, string[] loaded)
    {
        string?[]? value = array;
        var saved = Saved(ar => ar.ReadWriteValue("s", ref value));
        Assert.Equal(line, saved);
        string?[]? back = null;
        int next = 0;
        var reader = Over(saved + "n:5\r\n");
        reader.ReadWriteValue("s", ref back);
        reader.ReadWriteValue("n", ref next);
        Assert.Equal(loaded, back);
        Assert.Equal(5, next);
    }

    [Fact]
    public void StringArray_KeepsEmptyElements()
    {
        string?[]? array = { "x", "", "z" };
        var saved = Saved(ar => ar.ReadWriteValue("s", ref array));
        string?[]? loaded = null;
        Over(saved).ReadWriteValue("s", ref loaded);
        Assert.Equal(new[] { "x", "", "z" }, loaded);

        string?[]? trailing = null;
        Over("s:x,\r\n").Read("s", ref trailing);
        Assert.Equal(new[] { "x", "" }, trailing);
        string?[]? none = null;
        Over("s:\r\n").Read("s", ref none);
        Assert.Empty(none!);
    }

    [Fact]
    public void CompoundValues_RoundTripAndKeepTheirPlace()
    {
        var v = new Vector3(1, 2.5f, -3);
        var q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        var r = new Rect(1, 2, 3, 4);
        var b = Bounds.FromMinMax(new Vector3(-1, 0, 2), new Vector3(3, 4, 6));
        double d = 1.0 / 3;
        float f = 0.1f + 0.2f;
        short s = -7;
        byte by = 250;
        var saved = Saved(ar =>
        {
            ar.ReadWriteValue("v", ref v); ar.ReadWriteValue("q", ref q); ar.ReadWriteValue("r", ref r);
            ar.ReadWriteValue("b", ref b); ar.ReadWriteValue("d", ref d); ar.ReadWriteValue("f", ref f);
            ar.ReadWriteValue("s", ref s); ar.ReadWriteValue("by", ref by);
        });
        Vector3 v2 = default; Quaternion q2 = default; Rect r2 = default; Bounds b2 = default;
        double d2 = 0; float f2 = 0; short s2 = 0; byte by2 = 0;
        var rd = Over(saved);
        rd.ReadWriteValue("v", ref v2); rd.ReadWriteValue("q", ref q2); rd.ReadWriteValue("r", ref r2);
        rd.ReadWriteValue("b", ref b2); rd.ReadWriteValue("d", ref d2); rd.ReadWriteValue("f", ref f2);
        rd.ReadWriteValue("s", ref s2); rd.ReadWriteValue("by", ref by2);
        Assert.Equal((v, q, r, b.min, b.max), (v2, q2, r2, b2.min, b2.max));
        Assert.Equal((d, f, s, by), (d2, f2, s2, by2));
    }

    [Fact]
    public void Numbers_MalformedReadZero_NarrowTypesKeepLowBits()
    {
        var r = Over("a:abc\r\nb:300\r\nc:70000\r\nd:1.5.2\r\n");
        int a = 5; byte b = 0; short c = 0; float d = 9;
        r.Read("a", ref a); r.Read("b", ref b); r.Read("c", ref c); r.Read("d", ref d);
        Assert.Equal((0, (byte)44, (short)4464, 0f), (a, b, c, d));
        Assert.Equal(-1, CSerialzieTextStream.StringToInt("", -1));
        Assert.Equal(0, CSerialzieTextStream.double_parse(null));
    }

    [Fact]
    public void NamesAreNotCompared_AndShortLinesTakeTheNextValue()
    {
        var r = Over("other:5\r\nv:1,2\r\nn:7\r\n");
        int n = 0;
        r.Read("n", ref n);
        Assert.Equal(5, n);
        var v = Vector3.Zero;
        r.Read("v", ref v);
        Assert.Equal(new Vector3(1, 2, 0), v);
    }

    [Fact]
    public void EndOfData_ReadsEmptyZeroAndFalse()
    {
        var r = Over("n:1");
        int n = 0, m = 9;
        string s = "x";
        bool flag = true;
        float f = 1;
        r.Read("n", ref n); r.Read("m", ref m); r.Read("s", ref s); r.Read("flag", ref flag); r.Read("f", ref f);
        Assert.Equal((1, 0, "", false, 0f), (n, m, s, flag, f));
    }

    [Fact]
    public void HeaderWithoutColon_TakesTheRestOfTheData()
    {
        var stream = new CSerialzieTextStream(SerializeType.read, Encoding.UTF8.GetBytes("  no colon here"), 15);
        Assert.Equal("no colon here", stream.readHeadstring());
        Assert.Equal("", stream.readString());
    }

    [Fact]
    public void CountValue_SkipsEscapesAndStopsAtTheLineEnd()
    {
        var text = Encoding.UTF8.GetBytes("a,b\\,c;d\r\ne,f");
        var stream = new CSerialzieTextStream(SerializeType.read, text, text.Length);
        Assert.Equal(2, stream.countValue());
        Assert.Equal(0, stream.Position);
    }

    [Fact]
    public void TextStream_CopiesTheCallersBytes_AndCollectingBufferGrows()
    {
        var bytes = Encoding.UTF8.GetBytes("s:" + new string('x', 100));
        var stream = new CSerialzieTextStream(SerializeType.read, bytes, bytes.Length);
        Assert.NotSame(bytes, stream.GetBuffer());
        Assert.Equal(bytes.Length, stream.GetBufferSize());
        stream.readHeadstring();
        Assert.Equal(new string('x', 100), stream.readString());
    }

    [Fact]
    public void Collections_RoundTripThroughCountLines()
    {
        List<string>? names = new() { "a", "b,c" };
        List<int>? numbers = new() { 4, 5 };
        Dictionary<string, int>? dict = new() { ["k"] = 1 };
        int[]? counted = new int[2];
        var saved = Saved(ar =>
        {
            ar.SerializeArray("names", ref names, "name");
            ar.SerializeArray("numbers", ref numbers, static (SerializeText t, ref int v) => t.ReadWriteValue("n", ref v));
            ar.SerializeDictionary("dict", ref dict, static (SerializeText t, ref string k, ref int v) => { t.ReadWriteValue("k", ref k); t.ReadWriteValue("v", ref v); });
            ar.SerializeArray("counted", ref counted, static (SerializeText t, ref int v) => t.ReadWriteValue("c", ref v));
        });
        Assert.StartsWith("names:2\r\nname:a\r\nname:b\\,c\r\nnumbers:2\r\nn:4\r\nn:5\r\n", saved);

        List<string>? names2 = null; List<int>? numbers2 = null; Dictionary<string, int>? dict2 = null; int[]? counted2 = null;
        var r = Over(saved);
        r.SerializeArray("names", ref names2, "name");
        r.SerializeArray("numbers", ref numbers2, static (SerializeText t, ref int v) => t.ReadWriteValue("n", ref v));
        r.SerializeDictionary("dict", ref dict2, static (SerializeText t, ref string k, ref int v) => { t.ReadWriteValue("k", ref k); t.ReadWriteValue("v", ref v); });
        r.SerializeArray("counted", ref counted2, static (SerializeText t, ref int v) => t.ReadWriteValue("c", ref v));
        Assert.Equal(names, names2);
        Assert.Equal(numbers, numbers2);
        Assert.Equal(dict, dict2);
        Assert.Equal(counted, counted2);
    }

    [Theory]
    [InlineData("2000000")]
    [InlineData("-1")]
    [InlineData("0")]
    public void DamagedCounts_LoadAsEmptyCollections(string count)
    {
        List<string>? names = new() { "old" };
        Over($"names:{count}\r\nname:a\r\n").SerializeArray("names", ref names, "name");
        Assert.Empty(names!);
        int[]? array = null;
        Over($"a:{count}\r\n").SerializeArray("a", ref array);
        Assert.Empty(array!);
    }

    [Fact]
    public void FileArchive_FlushedTwiceHoldsBoth()
    {
        var folder = Path.Combine(Path.GetTempPath(), "archive-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "sprites.txt");
        try
        {
            using (var ar = new SerializeText(SerializeType.write, path))
            {
                ar.Write("a", 1);
                Assert.True(ar.Flush());
                ar.Write("b", 2);
            }
            Assert.Equal("a:1\r\nb:2\r\n", File.ReadAllText(path));
            var r = new SerializeText(SerializeType.read, path);
            int a = 0, b = 0;
            r.Read("a", ref a);
            r.Read("b", ref b);
            Assert.Equal((1, 2), (a, b));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
