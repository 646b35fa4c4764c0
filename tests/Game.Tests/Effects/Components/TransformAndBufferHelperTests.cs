/*
 * Checks helper methods against small cases whose results can be worked out by hand. The transform
 * tests share the four-node tree built by Tree and cover paths, searches and the setters that take
 * separate floats. The buffer tests fill a native array with 1, 2, 3 and so on, so that a moved or
 * lost element shows at once. The grass tests get a 6 × 6 map from Grass, in which chosen cells
 * fall just short of drawable, and ask for widths and drawability around them.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using GpuGrass;

namespace Game.Tests.Effects.Components;

/// <summary>The transform helpers in plain numbers, the native-buffer steps of the trail batches and the grass placement data.</summary>
public sealed class TransformAndBufferHelperTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>R / A / B, plus a second child "B" of R after A, so depth-first order is visible.</summary>
    static (Transform r, Transform a, Transform b, Transform laterB) Tree()
    {
        var r = new GameObject("R").transform;
        var a = new GameObject("A").transform;
        a.SetParent(r, false);
        var b = new GameObject("B").transform;
        b.SetParent(a, false);
        var laterB = new GameObject("B").transform;
        laterB.SetParent(r, false);
        return (r, a, b, laterB);
    }

    /// <summary>
    /// The parent's own name is left out of a relative path, while a path without a parent starts
    /// with the root's name. A root asked for its own path gives an empty text, not "R".
    /// </summary>
    [Fact]
    public void GetPath_IsRelativeToTheParent_FromTheRootWithout_AndEmptyForARoot()
    {
        var (r, a, b, _) = Tree();
        Assert.Equal("A/B", b.GetPath(r));
        Assert.Equal("R/A/B", b.GetPath());
        Assert.Equal("", r.GetPath());
        Assert.Equal("", a.GetPath(a));
        var stranger = new GameObject("S").transform;
        // S is no ancestor of b, so the climb runs on to the root and yields the same path as with
        // no parent.
        Assert.Equal("R/A/B", b.GetPath(stranger));
        Assert.True(b.IsOrIsChildOf(r));
        Assert.True(r.IsOrIsChildOf(r));
        Assert.False(r.IsOrIsChildOf(b));
    }

    /// <summary>
    /// The search starts with the transform itself and goes down A before looking at A's sibling. A
    /// breadth-first search would return the later B, which is a direct child of R.
    /// </summary>
    [Fact]
    public void FindByName_TakesTheFirstDepthFirstMatch_AndFindGivesTheKindAsked()
    {
        var (r, a, b, _) = Tree();
        Assert.Same(b, r.FindByName("B"));
        Assert.Same(r, r.FindByName("R"));
        Assert.Null(r.FindByName("none"));

        var camera = r.gameObject.AddComponent<Camera>();
        // An empty path means the transform itself, and the type argument picks what is returned:
        // a component, the transform or the game object. A node without the component gives null,
        // as does a missing node.
        Assert.Same(camera, r.Find<Camera>(""));
        Assert.Same(b, r.Find<Transform>("A/B"));
        Assert.Same(a.gameObject, r.Find<GameObject>("A"));
        Assert.Null(r.Find<Camera>("A"));
        Assert.Null(r.Find<Transform>("A/none"));
        // Find is an extension method, so it can be called on a null transform and must answer
        // null instead of throwing.
        Assert.Null(((Transform?)null).Find<Transform>(""));
    }

    /// <summary>
    /// The parent sits at x 10 with scale 2, so local (1, 2, 3) is world (10 + 2, 4, 6). World 0 is
    /// local (0 - 10) / 2 = -5, and a local scale of 3 gives a world scale of 6.
    /// </summary>
    [Fact]
    public void TheFloatSetters_WriteTheTransform_AndTheGettersReadItBack()
    {
        var (r, a, _, _) = Tree();
        r.position = new Vector3(10, 0, 0);
        r.localScale = new Vector3(2);
        a.SetLocalPosition(1, 2, 3);
        a.GetPosition(out float x, out float y, out float z);
        Assert.Equal((12f, 4f, 6f), (x, y, z));
        a.SetPosition(0, 0, 0);
        a.GetLocalPosition(out x, out y, out z);
        Assert.Equal((-5f, 0f, 0f), (x, y, z));
        a.SetLocalScale(3);
        a.GetLocalScale(out x, out y, out z);
        Assert.Equal((3f, 3f, 3f), (x, y, z));
        a.GetLossyScale(out x, out y, out z);
        Assert.Equal((6f, 6f, 6f), (x, y, z));
        a.SetLocalEulerAngles(0, 90, 0);
        a.GetLocalEulerAngles(out x, out y, out z);
        Assert.Equal(90f, y, 3);
        // a is at the world origin by now, so looking at (0, 0, 5) must replace the 90 degree turn
        // set above with a plain +Z heading.
        a.LookAt(0, 0, 5);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, a.forward), 3);
    }

    /// <summary>
    /// Resize swaps in a buffer of the new length and allocator, which is why the variable goes in
    /// by reference. A copy of the struct taken before the call must not be used afterwards.
    /// </summary>
    [Fact]
    public void Resize_KeepsTheElementsAtTheirPlaces_ZeroFillsGrowth_AndShrinksSafely()
    {
        var buffer = new NativeArray<Vector3>(3, Allocator.Persistent);
        for (int i = 0; i < 3; i++) buffer[i] = new Vector3(i + 1);
        NativeArrayEx.Resize(ref buffer, 5, Allocator.TempJob);
        Assert.Equal(Allocator.TempJob, buffer.allocator);
        Assert.Equal(new[] { new Vector3(1), new Vector3(2), new Vector3(3), Vector3.Zero, Vector3.Zero }, buffer.AsSpan().ToArray());
        // Shrinking copies only what the new buffer holds; a full copy would write past its end.
        NativeArrayEx.Resize(ref buffer, 2, Allocator.Persistent);
        Assert.Equal(new[] { new Vector3(1), new Vector3(2) }, buffer.AsSpan().ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer[2]);
        buffer.Dispose();
        Assert.False(buffer.IsCreated);
    }

    /// <summary>
    /// length is the number of used elements, not the buffer's size of 4. For index 0 and length 3,
    /// the value 3 from place 2 is written to place 0 and also stays where it was. The caller has
    /// to lower its own count, since length goes in by value. False covers both the last element,
    /// where there is nothing to move, and an index outside the used part.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, new[] { 3, 2, 3, 4 })]
    [InlineData(1, 4, true, new[] { 1, 4, 3, 4 })]
    [InlineData(2, 3, false, new[] { 1, 2, 3, 4 })]   // the last used element: nothing moves
    [InlineData(3, 3, false, new[] { 1, 2, 3, 4 })]
    [InlineData(-1, 3, false, new[] { 1, 2, 3, 4 })]
    public void RemoveAtSwapBack_MovesTheLastUsedElement_ExceptOntoItself(int index, int length, bool moved, int[] after)
    {
        var buffer = new NativeArray<int>(4, Allocator.Temp);
        for (int i = 0; i < 4; i++) buffer[i] = i + 1;
        Assert.Equal(moved, NativeArrayEx.RemoveAtSwapBack(buffer, index, length));
        Assert.Equal(after, buffer.AsSpan().ToArray());
        buffer.Dispose();
    }

    /// <summary>A 6 × 6 pass map drawable everywhere but at the cells listed.</summary>
    static GrassData Grass(int width, int weight, params (int x, int y)[] bare)
    {
        var map = new Texture2D(6, 6);
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++) map.SetPixel(x, y, Color.white);
        // Red 0.99 is just under full, so a cell marked this way must count as bare although it
        // looks almost white.
        foreach (var (x, y) in bare) map.SetPixel(x, y, new Color(0.99f, 1, 1, 1));
        var data = new GrassData
        {
            passConfigs = [new GrassPassConfig { mat = new Material("Unlit", "grass"), passMap = map }],
            widthPool = [new WidthRandomConfig { width = width, weight = weight }],
        };
        // Runs after the passes and the width pool are set, because the weight sum the width test
        // reads is taken from them.
        data.Init();
        return data;
    }

    /// <summary>
    /// The width grows while the next cell on the diagonal is drawable and stays below the drawn
    /// limit: limit 3 on a clear map gives 2. With limit 5 and (2, 2) bare, (1, 1) still counts and
    /// the result is 2 again. The smallest result is 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new int[0], 2)]        // limit 3, both diagonal cells drawable
    [InlineData(3, 1, new[] { 1, 1 }, 1)]    // the first diagonal cell is bare
    [InlineData(5, 1, new[] { 2, 2 }, 2)]
    [InlineData(1, 1, new int[0], 1)]        // limit below 2
    [InlineData(5, 0, new int[0], 1)]        // weights summing to 0 draw nothing: width 1
    public void RandomWidth_IsCutByTheWeightedWidth_AndTheDrawableDiagonal(int width, int weight, int[] bare, int expected)
    {
        // Attribute arguments cannot hold tuples, so the bare cell arrives as a flat x, y pair or
        // as an empty array. The pool has a single entry, which leaves nothing to chance in the
        // draw.
        var data = Grass(width, weight, bare.Length == 2 ? [(bare[0], bare[1])] : []);
        Assert.Equal(weight, data.widthWeightSum);
        Assert.Equal("KVRN/Scene/Grass_4", data.GetGrassMaterials()[0].shaderName);
        Assert.Equal(expected, data.RandomWidth(0, (0, 0), new RectInt(0, 0, 6, 6)));
    }

    /// <summary>
    /// The map's valid coordinates are 0 to 5, so 6 is the first one outside on either axis. There
    /// is one pass, so 1 and -1 are both out of range and must give false without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 2, 3, false)]   // red 0.99
    [InlineData(0, 6, 0, false)]
    [InlineData(0, 0, 6, false)]
    [InlineData(0, -1, 0, false)]
    [InlineData(1, 0, 0, false)]
    [InlineData(-1, 0, 0, false)]
    public void ShouldDrawGrass_NeedsFullRedInsideThePassMap(int pass, int x, int y, bool expected) =>
        Assert.Equal(expected, Grass(2, 1, (2, 3)).ShouldDrawGrass(pass, x, y));

    [Fact]
    public void RandomUV_ChoosesAnOffset_AndAnEmptyListGivesZero()
    {
        // No list has been set at this point, and that must give 0 just as the empty list does.
        var data = new GrassData();
        Assert.Equal(0f, data.RandomUV());
        data.UVoffset = [];
        Assert.Equal(0f, data.RandomUV());
        data.UVoffset = [0.25f, 0.5f];
        // With two offsets drawn evenly, the chance that forty draws miss one of them is about 2
        // in 2^40, so no fixed seed is needed.
        var seen = Enumerable.Range(0, 40).Select(_ => data.RandomUV()).ToHashSet();
        Assert.Equal(new HashSet<float> { 0.25f, 0.5f }, seen);
    }
}
