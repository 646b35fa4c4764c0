using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>The world's registry of live engine objects and the size estimates the memory pages show.</summary>
public sealed class ObjectRegistryTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static List<EngineObject> Find(Type kind, bool derived)
    {
        var into = new List<EngineObject>();
        ObjectRegistry.Current!.FindAll(kind, derived, into);
        return into;
    }

    [Fact]
    public void FindAll_ListsLiveObjectsByKind_AndForgetsThemAtTeardown()
    {
        var go = new GameObject("registered");
        var tex = new Texture2D(2, 2, name: "t");
        Assert.Contains(go, Find(typeof(GameObject), false));
        Assert.Contains(go.transform, Find(typeof(Component), true));
        Assert.DoesNotContain(go.transform, Find(typeof(Component), false));
        Assert.Contains(tex, Find(typeof(EngineObject), true));
        var named = new List<EngineObject>();
        ObjectRegistry.Current!.FindAll("Texture", named);
        Assert.Equal([tex], named);

        int before = ObjectRegistry.Current.count;
        EngineObject.DestroyNow(go);
        Assert.DoesNotContain(go, Find(typeof(GameObject), false));
        // The object and its transform both left their slots; the swap kept every other slot findable.
        Assert.Equal(before - 2, ObjectRegistry.Current.count);
        Assert.Contains(tex, Find(typeof(Texture2D), false));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MakeGarbage(int n)
    {
        for (int i = 0; i < n; i++) _ = new Texture2D(1, 1, name: "garbage");
    }

    [Fact]
    public void Registry_HoldsObjectsWeakly_AndSweepsCollectedOnes()
    {
        MakeGarbage(3000);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var kept = new Texture2D(1, 1, name: "kept");
        var found = Find(typeof(Texture2D), false);
        Assert.Equal([kept], found);
        Assert.True(ObjectRegistry.Current!.count < 3000);
    }

    [Fact]
    public void NoRegistry_WhenTheWorldDoesNotTrackObjects()
    {
        _engine.Dispose();
        using var loop = new EngineLoop(new EngineOptions { ManualClock = true, TrackObjects = false, PersistentDataPath = Path.Combine(_engine.Root, "d2") });
        Assert.Null(ObjectRegistry.Current);
        var go = new GameObject("untracked");
        EngineObject.DestroyNow(go);
    }

    public static TheoryData<string, Func<EngineObject>, long> Sizes => new()
    {
        { "texture 256x256 RGBA", () => new Texture2D(256, 256), 256 * 256 * 4 },
        { "texture with mips", () => new Texture2D(16, 16, TextureFormat.RGB24, mipChain: true), 16 * 16 * 3 * 4 / 3 },
        { "mesh of positions and uv", () => new Mesh { vertices = new Vector3[24], uv = new Vector2[24], triangles = new int[36] }, 24 * 20 + 36 * 4 },
        { "clip", () => new AnimationClip("c", 1, false, [new AnimationCurveData("a", "p", "linear", [0f, 1f], [0f, 0f, 1f, 1f])], []), 6 * 4 },
        { "text", () => new TextAsset("t", new byte[100]), 100 },
        { "scene object", () => new GameObject("g"), RuntimeMemory.GameObjectSize },
        { "material", () => new Material("s"), RuntimeMemory.MaterialSize },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SizeOf_EstimatesFromThePayload(string what, Func<EngineObject> make, long expected) =>
        Assert.True(expected == RuntimeMemory.SizeOf(make()), what);
}
