using Engine;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>
/// The main code's calls by name: operations found by name and argument count, the module's classes by full name,
/// class entries, components added by class name, members read and written by name, and a bundle's first asset.
/// </summary>
public sealed class HotFixInvokeTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    public sealed class Target : Script
    {
        public static int StaticCalls;
        public readonly List<string> calls = new();
        public void Act() => calls.Add("act");
        public void Act(string what, float how) => calls.Add($"act {what} {how}");
        public static void Count() => StaticCalls++;
        void Hidden() => calls.Add("hidden");

        public int count;
        public float Speed { get; set; }
        public string Label { get; set; } = "";
        public int ReadOnly => 3;
        public static string? lastEntry;
        public static void Entry(string text, System.Numerics.Vector3 at) => lastEntry = $"{text} {at.X}";
    }

    [Theory]
    [InlineData("Act", new object[0], true, "act")]
    [InlineData("Act", new object[] { "run", 0.5f }, true, "act run 0.5")]
    [InlineData("Act", new object[] { "run" }, false, null)]      // no one-argument form
    [InlineData("Hidden", new object[0], false, null)]            // not public
    [InlineData("Missing", new object[0], false, null)]
    public void InvokeComponent_CallsThePublicOperationOfThatNameAndCount_OrAnswersFalse(string name, object[] args, bool called, string? heard)
    {
        var target = new GameObject("t").AddComponent<Target>();
        Assert.Equal(called, HotFix.InvokeComponent(target, name, args));
        Assert.Equal(heard is null ? [] : [heard], target.calls);
    }

    [Fact]
    public void InvokeComponent_ReachesStaticOperations_AndRefusesNoObject()
    {
        Target.StaticCalls = 0;
        Assert.True(HotFix.InvokeComponent(new GameObject("t").AddComponent<Target>(), "Count"));
        Assert.False(HotFix.InvokeComponent(null, "Count"));
        Assert.Equal(1, Target.StaticCalls);
        Assert.NotNull(HotFix.assembly.GetType("TQ.Entites.EntityMonster"));
        Assert.NotNull(HotFix.assembly.GetType("TQ.FwGame.AnimatorEventView"));
    }

    [Fact]
    public void Invoke_LooksTheClassUpInTheMainCode_AndIsFalseOnlyWhenItIsMissing()
    {
        Assert.True(HotFix.Invoke("TQ.Utility.HotFix", "NoSuchEntry", "go", System.Numerics.Vector3.Zero));
        Assert.False(HotFix.Invoke(typeof(Target).FullName!, "Entry", "go", System.Numerics.Vector3.Zero));
        Assert.Null(Target.lastEntry);
        Assert.False(HotFix.Invoke("No.Such.Class", "Entry", "go", System.Numerics.Vector3.Zero));
    }

    [Fact]
    public void LoadType_AddsAComponentOfTheNamedClass_AndRefusesAClassThatIsNoComponent()
    {
        var go = new GameObject("host");
        Assert.IsType<TQ.FwGame.AnimatorEventView>(HotFix.LoadType(go, "TQ.FwGame.AnimatorEventView"));
        Assert.NotNull(go.GetComponent<TQ.FwGame.AnimatorEventView>());
        Assert.Null(HotFix.LoadType(go, "TQ.Utility.HotFix"));
        Assert.Null(HotFix.LoadType(go, "No.Such.Class"));
    }

    [Theory]
    [InlineData("field", "count", 7L, true, "7")]          // a Lua integer into an int field
    [InlineData("property", "Speed", 1.5, true, "1.5")]      // a Lua number into a float property
    [InlineData("property", "Label", "hi", true, "hi")]
    [InlineData("property", "ReadOnly", 4L, false, "3")]     // no setter
    [InlineData("field", "missing", 1L, false, null)]
    [InlineData("field", "count", "many", false, "0")]      // does not convert
    public void MembersAreSetByName_WithLuaNumbersConverted(string kind, string name, object value, bool set, string? reads)
    {
        var target = new GameObject("t").AddComponent<Target>();
        Assert.Equal(set, kind == "field" ? HotFix.SetFieldValue(name, value, target) : HotFix.SetPropertyValue(name, value, target));
        var read = kind == "field"
            ? typeof(Target).GetField(name)?.GetValue(target)?.ToString()
            : HotFix.GetPropertyValue(name, target);
        Assert.Equal(reads, read);
    }

    [Fact]
    public void GetPropertyValue_IsNullForAnEmptyText_OrAMissingProperty()
    {
        var target = new GameObject("t").AddComponent<Target>();
        Assert.Null(HotFix.GetPropertyValue("Label", target));
        Assert.Null(HotFix.GetPropertyValue("Missing", target));
        Assert.Null(HotFix.GetPropertyValue("Label", null));
    }

    [Fact]
    public void GetMainAsset_IsTheAssetNamedFirst()
    {
        var file = Path.Combine(_engine.Root, "two.bundle");
        File.WriteAllBytes(file, global::Engine.Assets.BundleFile.Write("two.bundle",
            [new("b", "TextAsset", "second"u8.ToArray()), new("a", "TextAsset", "first"u8.ToArray())]));
        var bundle = global::Engine.Assets.Bundle.Open(file)!;

        var asset = Assert.IsType<global::Engine.Assets.TextAsset>(HotFix.getMainAsset(bundle));
        Assert.Equal("first", asset.text);
    }
}
