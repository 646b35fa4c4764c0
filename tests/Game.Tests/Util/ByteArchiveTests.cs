using Engine.Graphics;
using System.Numerics;
using Engine;
using Game.util;

namespace Game.Tests.Util;

public class ByteArchiveEncodingTests
{
    static string Saved(Action<CSerialize> write)
    {
        var ar = new CSerialize(SerializeType.write);
        write(ar);
        return Convert.ToHexString(ar.GetBuffer()!, 0, ar.GetBufferSize());
    }

    public static TheoryData<string, Action<CSerialize>, string> Vectors => new()
    {
        { "int32 1", ar => ar.Write(1), "01000000" },
        { "int32 -2", ar => ar.Write(-2), "FEFFFFFF" },
        { "int16", ar => ar.Write((short)0x1234), "3412" },
        { "uint64", ar => ar.Write(0x0102030405060708UL), "0807060504030201" },
        { "byte", ar => ar.Write((byte)0xAB), "AB" },
        { "bool", ar => { ar.Write(true); ar.Write(false); }, "0100" },
        { "float 1.0", ar => ar.Write(1f), "0000803F" },
        { "double 1.0", ar => ar.Write(1.0), "000000000000F03F" },
        { "colour alpha first", ar => ar.Write(new Color32(1, 2, 3, 4)), "04010203" },
        { "rectangle as corners", ar => ar.Write(new Rect(1, 2, 3, 4)), "0000803F" + "00000040" + "00008040" + "0000C040" },
        { "vector", ar => ar.Write(new Vector3(1, 2, 0)), "0000803F" + "00000040" + "00000000" },
        { "box min then max", ar => ar.Write(Bounds.FromMinMax(Vector3.Zero, Vector3.One)), "000000000000000000000000" + "0000803F0000803F0000803F" },
        { "string", ar => ar.Write("abc"), "03000000616263" },
        { "string utf-8", ar => ar.Write("é"), "02000000C3A9" },
        { "null string", ar => ar.Write((string?)null), "00000000" },
        { "empty string", ar => ar.Write(""), "00000000" },
        { "int array", ar => ar.Write(new[] { 1, 2 }), "02000000" + "01000000" + "02000000" },
        { "null int array", ar => ar.Write((int[]?)null), "00000000" },
        { "empty int array", ar => ar.Write(Array.Empty<int>()), "00000000" },
        { "byte array", ar => ar.Write(new byte[] { 9, 8 }), "020000000908" },
        { "string array", ar => ar.Write(new[] { "a", null }), "02000000" + "0100000061" + "00000000" },
        { "colour array", ar => ar.Write(new[] { new Color32(1, 2, 3, 4) }), "01000000" + "04010203" },
        { "fixed utf-8", ar => ar.WriteStringUTF8("ab", 8), "6162000000000000" },
        { "fixed utf-8 cut", ar => ar.WriteStringUTF8("abcdef", 4), "61626364" },
        { "fixed utf-32", ar => ar.WriteStringUTF32("ab", 3), "61000000" + "62000000" + "00000000" },
        { "fixed bytes", ar => ar.WriteArray(new byte[] { 1, 2, 3 }, 5), "0102030000" },
        { "fixed bytes from null", ar => ar.WriteArray(null, 2), "0000" },
        { "raw text", ar => { ar.PushTextString("hi"); ar.PushTextString((string?)null); ar.PushTextString(new byte[] { 7 }); }, "686907" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Write_ProducesTheStoredBytes(string what, Action<CSerialize> write, string hex)
    {
        Assert.True(hex == Saved(write), what);
    }

    static CSerialize Over(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        return new CSerialize(SerializeType.read, bytes, bytes.Length);
    }

    [Fact]
    public void Read_DecodesTheStoredBytes()
    {
        var ar = Over("04010203" + "0000803F00000040000080400000C040" + "03000000616263" + "00000000" + "0000803F");
        var colour = default(Color32);
        var rect = default(Rect);
        string text = "", empty = "x";
        float f = 0;
        ar.Read(ref colour);
        ar.Read(ref rect);
        ar.Read(ref text);
        ar.Read(ref empty);
        ar.Read(ref f);
        Assert.Equal(new Color32(1, 2, 3, 4), colour);
        Assert.Equal(new Rect(1, 2, 3, 4), rect);
        Assert.Equal(("abc", "", 1f), (text, empty, f));
    }

    [Fact]
    public void Read_AnyNonZeroByteIsTrue()
    {
        var ar = Over("0200");
        Assert.True(ar.ReadBool(false));
        Assert.False(ar.ReadBool(true));
        Assert.True(ar.ReadBool(true));
    }

    [Fact]
    public void FixedFields_MoveTheCursorByTheirWidthBothWays()
    {
        var w = new CSerialize(SerializeType.write);
        w.WriteStringUTF8("ab", 8);
        Assert.Equal(8, w.GetBufferSize());
        w.WriteStringUTF32("xyz", 2);
        w.Write(5);

        var r = new CSerialize(SerializeType.read, w.GetBuffer(), w.GetBufferSize());
        string a = "", b = "";
        r.ReadStringUTF8(ref a, 8);
        r.ReadStringUTF32(ref b, 2);
        Assert.Equal(("ab", "xy", 5), (a, b, r.ReadInt32(0)));
    }

    [Fact]
    public void FixedField_CutShort_ReadsEmptyAndEndsTheData()
    {
        var r = Over("616263");
        string s = "x";
        r.ReadStringUTF8(ref s, 8);
        Assert.Equal("", s);
        Assert.Equal(7, r.ReadByte(7));
        string negative = "x";
        Over("61").ReadStringUTF32(ref negative, -1);
        Assert.Equal("", negative);
    }

    [Fact]
    public void FixedByteField_ReadsWhatIsThere()
    {
        var r = Over("010203");
        byte[]? field = null;
        r.ReadArray(ref field, 5);
        Assert.Equal(new byte[] { 1, 2, 3, 0, 0 }, field);
        var small = new byte[1];
        Over("0909").ReadArray(ref small!, 2);
        Assert.Equal(new byte[] { 9 }, small);
    }

    [Fact]
    public void String_WithOverlongLength_ReadsEmptyAndEndsTheData()
    {
        var r = Over("64000000" + "01000000" + "000000000000");
        Assert.Equal("", r.ReadString("def"));
        Assert.Equal(-1, r.ReadInt32(-1));
        var negative = Over("FFFFFFFF" + "02000000");
        Assert.Equal("", negative.ReadString("def"));
        Assert.Equal(2, negative.ReadInt32(0));
    }

    [Fact]
    public void ReadsWithDefaults_GiveTheDefaultOnceExhausted()
    {
        var r = Over("0102");
        Assert.Equal(1, r.ReadByte(9));
        Assert.Equal(9, r.ReadInt32(9));
        Assert.Equal(9, r.ReadByte(9));
        Assert.Equal((short)-4, r.ReadInt16(-4));
        Assert.Equal(0.5f, r.ReadFloat(0.5f));
        Assert.Equal("def", r.ReadString("def"));
    }

    [Theory]
    [InlineData("00000000", 0)]
    [InlineData("02000000" + "0100000002000000", 2)]
    [InlineData("", -1)]
    [InlineData("0100", -1)]
    [InlineData("FFFFFFFF", -1)]
    [InlineData("03000000" + "0100000002000000", -1)]
    public void IntArray_EmptyStaysEmpty_DamagedGivesNone(string hex, int expectedLength)
    {
        int[]? value = { 42 };
        Over(hex).Read(ref value);
        Assert.Equal(expectedLength, value?.Length ?? -1);
    }

    [Fact]
    public void Arrays_RoundTrip()
    {
        var w = new CSerialize(SerializeType.write);
        w.Write(new byte[] { 1, 2 });
        w.Write(new uint[] { 3 });
        w.Write(new[] { 1.5f });
        w.Write(new[] { "a", "" });
        w.Write(new[] { new Vector3(1, 2, 3) });
        w.Write(new[] { new Color32(5, 6, 7, 8) });
        var r = new CSerialize(SerializeType.read, w.GetBuffer(), w.GetBufferSize());
        byte[]? b = null; uint[]? u = null; float[]? f = null; string[]? s = null; Vector3[]? v = null; Color32[]? c = null;
        r.Read(ref b); r.Read(ref u); r.Read(ref f); r.Read(ref s); r.Read(ref v); r.Read(ref c);
        Assert.Equal(new byte[] { 1, 2 }, b);
        Assert.Equal(new uint[] { 3 }, u);
        Assert.Equal(new[] { 1.5f }, f);
        Assert.Equal(new[] { "a", "" }, s);
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, v);
        Assert.Equal(new[] { new Color32(5, 6, 7, 8) }, c);
    }

    [Fact]
    public void ReadMode_UsesTheCallersBufferInPlace_AndCutsAnOverlongSize()
    {
        var bytes = new byte[] { 1, 0, 0, 0 };
        var stream = new CSerialzieStream(SerializeType.read, bytes, 100);
        Assert.Same(bytes, stream.GetBuffer());
        Assert.Equal(4, stream.Length);
        var copy = new CSerialzieStream(SerializeType.write, bytes, 2);
        Assert.NotSame(bytes, copy.GetBuffer());
        Assert.Equal(2, copy.Length);
    }
}

public class ByteArchiveTruncationTests
{
    sealed class Record : ISerializable
    {
        public int i = -1;
        public bool flag;
        public float f = -1;
        public string s = "unset";
        public Vector3 v = new(-1, -1, -1);
        public long l = -1;
        public Color32 c = new(9, 9, 9, 9);
        public string tail = "unset";
        public Rect r = new(-1, -1, -1, -1);
        public int[]? arr = { -1 };

        public void Serialize(CSerialize ar)
        {
            ar.ReadWriteValue(ref i);
            ar.ReadWriteValue(ref flag);
            ar.ReadWriteValue(ref f);
            ar.ReadWriteValue(ref s);
            ar.ReadWriteValue(ref v);
            ar.ReadWriteValue(ref l);
            ar.ReadWriteValue(ref c);
            ar.ReadWriteValue(ref tail);
            ar.ReadWriteValue(ref r);
            ar.ReadWriteValue(ref arr);
        }
    }

    static Record Full() => new()
    {
        i = 7, flag = true, f = 2.5f, s = "名字", v = new Vector3(1, 2, 3), l = long.MinValue, c = new Color32(1, 2, 3, 4),
        tail = "end", r = new Rect(1, 2, 3, 4), arr = new[] { 5, 6 },
    };

    [Fact]
    public void EveryCut_KeepsTheFieldsBeforeIt()
    {
        var w = new CSerialize(SerializeType.write);
        Full().Serialize(w);
        var bytes = w.GetBuffer()!.AsSpan(0, w.GetBufferSize()).ToArray();
        var full = Full();
        // Byte offsets at which each field ends: i, flag, f, s, v.X, v.Y, v.Z, l, c, tail, r, arr.
        int s = 4 + 1 + 4 + 4 + "名字"u8.Length;
        int[] ends = { 4, 5, 9, s, s + 4, s + 8, s + 12, s + 20, s + 24, s + 31, s + 47, s + 59 };
        Assert.Equal(bytes.Length, ends[^1]);

        for (int cut = 0; cut <= bytes.Length; cut++)
        {
            var loaded = new Record();
            var fresh = new Record();
            loaded.Serialize(new CSerialize(SerializeType.read, bytes, cut));
            bool Has(int field) => cut >= ends[field];
            Assert.Equal(Has(0) ? full.i : fresh.i, loaded.i);
            Assert.Equal(Has(1) ? full.flag : fresh.flag, loaded.flag);
            Assert.Equal(Has(2) ? full.f : fresh.f, loaded.f);
            Assert.Equal(Has(3) ? full.s : "", loaded.s);
            Assert.Equal(Has(4) ? full.v.X : -1, loaded.v.X);
            Assert.Equal(Has(5) ? full.v.Y : -1, loaded.v.Y);
            Assert.Equal(Has(6) ? full.v.Z : -1, loaded.v.Z);
            Assert.Equal(Has(7) ? full.l : fresh.l, loaded.l);
            Assert.Equal(Has(8) ? full.c : fresh.c, loaded.c);
            Assert.Equal(Has(9) ? full.tail : "", loaded.tail);
            Assert.Equal(Has(10) ? full.r.xMax : cut >= ends[9] + 12 ? full.r.xMax : 0, loaded.r.xMax);
            Assert.Equal(Has(10) ? full.r.yMax : 0, loaded.r.yMax);
            Assert.Equal(Has(11) ? full.arr : null, loaded.arr);
        }
    }
}

public class ByteArchiveCollectionTests
{
    sealed class Point : ISerializable
    {
        public int x;
        public string name = "";
        public void Serialize(CSerialize ar)
        {
            ar.ReadWriteValue(ref x);
            ar.ReadWriteValue(ref name);
        }
    }

    static CSerialize Reader(CSerialize written) => new(SerializeType.read, written.GetBuffer(), written.GetBufferSize());

    [Fact]
    public void Collections_RoundTrip()
    {
        var w = new CSerialize(SerializeType.write);
        List<string>? names = new() { "a", "b" };
        List<int>? numbers = new() { 3 };
        List<string>? viaNode = new() { "x" };
        Point[]? points = { new() { x = 1, name = "p" }, null! };
        List<Point>? structs = new() { new() { x = 2 } };
        Dictionary<int, string>? dict = new() { [4] = "four", [5] = "five" };
        int[]? counted = new int[3];
        int[]? noded = { 8, 9 };
        w.SerializeBaseArray(ref names);
        w.SerializeBaseArray(ref numbers);
        w.SerializeArray(ref viaNode, static (CSerialize ar, ref string s) => ar.ReadWriteValue(ref s));
        w.SerializeObjectArray(ref points);
        w.SerializeStructArray(ref structs);
        w.SerializeDictionary(ref dict, static (CSerialize ar, ref int k, ref string v) => { ar.ReadWriteValue(ref k); ar.ReadWriteValue(ref v); });
        w.SerializeArray(ref counted);
        w.SerializeArray(ref noded, static (CSerialize ar, ref int v) => ar.ReadWriteValue(ref v));

        var r = Reader(w);
        List<string>? names2 = null; List<int>? numbers2 = null; List<string>? viaNode2 = null; Point[]? points2 = null;
        List<Point>? structs2 = null; Dictionary<int, string>? dict2 = null; int[]? counted2 = null; int[]? noded2 = null;
        r.SerializeBaseArray(ref names2);
        r.SerializeBaseArray(ref numbers2);
        r.SerializeArray(ref viaNode2, static (CSerialize ar, ref string s) => ar.ReadWriteValue(ref s));
        r.SerializeObjectArray(ref points2);
        r.SerializeStructArray(ref structs2);
        r.SerializeDictionary(ref dict2, static (CSerialize ar, ref int k, ref string v) => { ar.ReadWriteValue(ref k); ar.ReadWriteValue(ref v); });
        r.SerializeArray(ref counted2);
        r.SerializeArray(ref noded2, static (CSerialize ar, ref int v) => ar.ReadWriteValue(ref v));

        Assert.Equal(names, names2);
        Assert.Equal(numbers, numbers2);
        Assert.Equal(viaNode, viaNode2);
        Assert.Equal((1, "p", 0, ""), (points2![0].x, points2[0].name, points2[1].x, points2[1].name));
        Assert.Null(points![1]);
        Assert.Equal(2, Assert.Single(structs2!).x);
        Assert.Equal(dict, dict2);
        Assert.Equal(new int[3], counted2);
        Assert.Equal(noded, noded2);
    }

    [Theory]
    [InlineData(2000000)]
    [InlineData(-1)]
    [InlineData(0)]
    public void DamagedOrZeroCounts_LoadAsEmptyCollections(int count)
    {
        var w = new CSerialize(SerializeType.write);
        w.Write(count);
        byte[] bytes = w.GetBuffer()!.AsSpan(0, 4).ToArray();
        CSerialize R() => new(SerializeType.read, bytes, bytes.Length);

        List<string>? names = new() { "old" };
        R().SerializeBaseArray(ref names);
        Assert.Empty(names!);
        List<int>? numbers = null;
        R().SerializeArray(ref numbers, static (CSerialize ar, ref int v) => ar.ReadWriteValue(ref v));
        Assert.Empty(numbers!);
        Dictionary<int, int>? dict = new() { [1] = 1 };
        R().SerializeDictionary(ref dict, static (CSerialize ar, ref int k, ref int v) => { ar.ReadWriteValue(ref k); ar.ReadWriteValue(ref v); });
        Assert.Empty(dict!);
        Point[]? points = null;
        R().SerializeObjectArray(ref points);
        Assert.Empty(points!);
        int[]? counted = null;
        R().SerializeArray(ref counted);
        Assert.Empty(counted!);
    }

    [Fact]
    public void NestedCountOnlyArrays_AskForNoMoreThanTheDataHolds()
    {
        // 300 arrays, each a count of a million elements that take no bytes: 1,204 bytes that once asked for 2.4 GB.
        var w = new CSerialize(SerializeType.write);
        w.Write(300);
        for (int i = 0; i < 300; i++) w.Write(CSerialize.MaxCollectionCount);
        var bytes = w.GetBuffer()!.AsSpan(0, w.GetBufferSize()).ToArray();
        Assert.Equal(1204, bytes.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        long[][]? nested = null;
        new CSerialize(SerializeType.read, bytes, bytes.Length).SerializeArray(ref nested, static (CSerialize ar, ref long[] inner) => ar.SerializeArray(ref inner!));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 << 20);
        Assert.Equal(300, nested!.Length);
        Assert.All(nested, inner => Assert.Empty(inner));

        // A short count-only array at the very end stays readable.
        var tail = new CSerialize(SerializeType.write);
        int[]? three = new int[3];
        tail.SerializeArray(ref three);
        int[]? read = null;
        Reader(tail).SerializeArray(ref read);
        Assert.Equal(3, read!.Length);
    }

    [Fact]
    public void Dictionary_EntryWithoutValue_IsNotStored()
    {
        var w = new CSerialize(SerializeType.write);
        w.Write(2);
        w.Write("a"); w.Write(1);
        w.Write("b"); w.Write(0);
        Dictionary<string, string?>? dict = null;
        Reader(w).SerializeDictionary(ref dict, static (CSerialize ar, ref string k, ref string? v) =>
        {
            ar.ReadWriteValue(ref k);
            int present = 0;
            ar.ReadWriteValue(ref present);
            v = present == 1 ? "yes" : null;
        });
        Assert.Equal(new Dictionary<string, string?> { ["a"] = "yes" }, dict);
    }

    [Fact]
    public void NodeThatLeavesTheElementEmpty_AddsNothing()
    {
        var w = new CSerialize(SerializeType.write);
        w.Write(3);
        List<string>? list = null;
        int n = 0;
        Reader(w).SerializeArray(ref list, (CSerialize ar, ref string s) => s = n++ == 1 ? null! : "kept");
        Assert.Equal(new[] { "kept", "kept" }, list);
    }

    [Fact]
    public void SharedArchives_AreReusedAndReset()
    {
        var w = CSerialize.WriteStream();
        for (int i = 0; i < 5000; i++) w.Write(i);
        var again = CSerialize.WriteStream();
        Assert.Same(w, again);
        again.Write(1);
        Assert.Equal(4, again.GetBufferSize());
        Assert.True(again.GetBuffer()!.Length >= 20000);

        var r = CSerialize.ReadStream(new byte[] { 2, 0, 0, 0 }, 4);
        Assert.True(r.IsLoading());
        Assert.Equal(2, r.ReadInt32(0));
        Assert.Same(r, CSerialize.ReadStream(null, 0));
        Assert.Equal(0, r.GetVersion());
    }

    [Fact]
    public void GenericValues_AreCreatedWhenAbsent()
    {
        var w = new CSerialize(SerializeType.write);
        Point? p = null;
        w.ReadWriteValue(ref p);
        Assert.NotNull(p);
        List<int>? list = null;
        w.ReadWriteValue(ref list, static (CSerialize ar, ref List<int>? l) => l!.Add(1));
        Assert.Equal(new[] { 1 }, list);
    }
}

public class ByteStreamTests
{
    [Fact]
    public void Growth_RoundsToBlocksPlusTwiceTheOldCapacity()
    {
        var stream = new CSerialzieStream(SerializeType.write);
        stream.WriteInt(1);
        Assert.Equal(4096, stream.GetBuffer()!.Length);
        stream.Write(new byte[5000], 0, 5000);
        Assert.Equal(8192 + 8192, stream.GetBuffer()!.Length);
        Assert.Equal(5004, stream.GetBufferSize());
    }

    [Fact]
    public void Seek_ClampsAndGrowsTheSizeWhileWriting()
    {
        var stream = new CSerialzieStream(SerializeType.write);
        stream.WriteInt(1);
        stream.WriteInt(2);
        Assert.Equal(4, stream.Seek(-4, SeekOrigin.End));
        Assert.Equal(6, stream.Seek(2, SeekOrigin.Current));
        Assert.Equal(0, stream.Seek(-10, SeekOrigin.Begin));
        Assert.Equal(4096, stream.Seek(100000, SeekOrigin.Begin));
        Assert.Equal(4096, stream.Length);
        stream.SetLength(2);
        Assert.Equal((2, 2), (stream.Length, stream.Position));
        stream.SetLength(-5);
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void ReadAndWrite_AsAPlatformStream()
    {
        var stream = new CSerialzieStream(SerializeType.write);
        Assert.True(stream.CanWrite && stream.CanSeek && !stream.CanRead);
        stream.Write(new byte[] { 1, 2, 3 }, 0, 3);
        stream.Write(new byte[] { 4 }, 0, 0);
        stream.Position = 1;
        var into = new byte[5];
        Assert.Equal(2, stream.Read(into, 1, 10));
        Assert.Equal(new byte[] { 0, 2, 3, 0, 0 }, into);
        Assert.Equal(0, stream.Read(into, 0, 1));
        stream.Flush();
        Assert.Equal((0, 0), (stream.Length, stream.Position));

        var reader = new CSerialzieStream(SerializeType.read, new byte[] { 1, 2 }, 2);
        Assert.True(reader.CanRead && !reader.CanWrite);
        reader.Seek(10, SeekOrigin.Begin);
        Assert.Equal(2, reader.Length);
    }

    [Fact]
    public void SwapInt_ReversesOnlyWholeNumberWidths()
    {
        var stream = new CSerialzieStream(SerializeType.write);
        stream.WriteInt(0x01020304);
        stream.swap_int(4, 0);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, stream.GetBuffer()![..4]);
        stream.swap_int(3, 0);
        stream.swap_int(8, 4095);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, stream.GetBuffer()![..4]);
        stream.AutoSwapInt(4, 0);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, stream.GetBuffer()![..4]);
    }
}

public sealed class ByteArchiveFileTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "archive-tests", Guid.NewGuid().ToString("N"));
    readonly List<string> _errors = new();

    public ByteArchiveFileTests()
    {
        Directory.CreateDirectory(_folder);
        Log.MessageReceived += OnLog;
    }

    void OnLog(string text, string stack, LogType type)
    {
        if (type == LogType.Error) lock (_errors) _errors.Add(text);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void WriteMode_FirstFlushReplaces_LaterFlushesAppend()
    {
        var path = Path.Combine(_folder, "save.bin");
        File.WriteAllBytes(path, new byte[] { 0xEE, 0xEE });
        var ar = new CSerialize(SerializeType.write, path);
        ar.Write(1);
        Assert.True(ar.Flush());
        Assert.Equal(0, ar.GetBufferSize());
        ar.Write((byte)2);
        Assert.True(ar.Flush());
        Assert.True(ar.Flush());
        Assert.Equal("0100000002", Convert.ToHexString(File.ReadAllBytes(path)));

        var reader = new CSerialize(SerializeType.read, path);
        Assert.Equal((1, (byte)2), (reader.ReadInt32(0), reader.ReadByte(0)));
    }

    [Fact]
    public void AppendMode_AddsToTheFile_AndDisposeSavesWhatIsLeft()
    {
        var path = Path.Combine(_folder, "log.bin");
        File.WriteAllBytes(path, new byte[] { 9 });
        using (var ar = new CSerialize(SerializeType.append, path)) ar.Write((byte)8);
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void FailedFlush_IsLoggedAndKeepsTheData()
    {
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var path = Path.Combine(blocker, "save.bin");
        var ar = new CSerialize(SerializeType.write, path);
        ar.Write(7);

        Assert.False(ar.Flush());
        Assert.Contains(_errors, e => e.Contains(path));
        Assert.Equal(4, ar.GetBufferSize());

        File.Delete(blocker);
        ar.Write(8);
        Assert.True(ar.Close());
        Assert.Equal("0700000008000000", Convert.ToHexString(File.ReadAllBytes(path)));
        Assert.True(ar.IsLoading());
    }

    [Fact]
    public void ReadMode_WithoutAFile_StartsEmpty()
    {
        var ar = new CSerialize(SerializeType.read, Path.Combine(_folder, "missing.bin"));
        Assert.Equal(5, ar.ReadInt32(5));
        Assert.True(ar.Flush());
        Assert.False(File.Exists(Path.Combine(_folder, "missing.bin")));
    }

    [Fact]
    public void MemoryArchive_FlushTouchesNoFile()
    {
        var ar = new CSerialize(SerializeType.write);
        ar.Write(1);
        Assert.True(ar.Flush());
        Assert.Equal(4, ar.GetBufferSize());
        ar.SetVersion(3);
        Assert.Equal(3, ar.GetVersion());
    }
}
