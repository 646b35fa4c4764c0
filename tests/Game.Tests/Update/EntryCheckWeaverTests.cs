using Platform.HotPatch;
using Weaver;

namespace Game.Tests.Update;

/// <summary>Methods of each kind the weaver meets; only some can take the entry check.</summary>
public class WeaveSamples
{
    public static int Plain(int a, string b) => a + b.Length;
    public int Instance() => 1;
    public static void Nothing(object o) { }
    public static void ByRef(ref int a) => a++;
    public static T Generic<T>(T value) => value;
    public static int SpanArgument(Span<int> values) => values.Length;
    public static Func<int> Closure(int a) => () => a;
    public WeaveSamples() { }
}

/// <summary>A struct whose instance method is boxed as the patch's "self".</summary>
public struct WeaveSampleValue
{
    public int value;
    public readonly int Twice() => value * 2;
}

/// <summary>The weaver on a copy of this test assembly: which methods get numbers, and that it weaves once only.</summary>
public sealed class EntryCheckWeaverTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("weaver-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("System.Int32 Game.Tests.Update.WeaveSamples::Plain(System.Int32,System.String)", true)]
    [InlineData("System.Int32 Game.Tests.Update.WeaveSamples::Instance()", true)]
    [InlineData("System.Void Game.Tests.Update.WeaveSamples::Nothing(System.Object)", true)]
    [InlineData("System.Int32 Game.Tests.Update.WeaveSampleValue::Twice()", true)]
    [InlineData("System.Func`1<System.Int32> Game.Tests.Update.WeaveSamples::Closure(System.Int32)", true)]
    [InlineData("System.Void Game.Tests.Update.WeaveSamples::ByRef(System.Int32&)", false)]
    [InlineData("T Game.Tests.Update.WeaveSamples::Generic(T)", false)]
    [InlineData("System.Int32 Game.Tests.Update.WeaveSamples::SpanArgument(System.Span`1<System.Int32>)", false)]
    [InlineData("System.Void Game.Tests.Update.WeaveSamples::.ctor()", false)]
    public void AMethod_IsNumberedExactlyWhenItsSignatureCanBeBoxed(string signature, bool woven)
    {
        var copy = Path.Combine(_folder, "Game.Tests.dll");
        File.Copy(typeof(WeaveSamples).Assembly.Location, copy);
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;

        var first = EntryCheckWeaver.WeaveFile(copy, [AppContext.BaseDirectory, runtime]);
        var map = MethodMap.Read(File.ReadAllText(MethodMap.FileOf(copy)));

        Assert.False(first.alreadyWoven);
        Assert.Equal(woven, map.TryGet(MethodMap.NumberOf(signature), out _, out var listed));
        if (woven) Assert.Equal(signature, listed);
        var bytes = File.ReadAllBytes(copy);
        Assert.True(EntryCheckWeaver.WeaveFile(copy, [AppContext.BaseDirectory, runtime]).alreadyWoven);
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }
}
