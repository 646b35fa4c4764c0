/*
 * Tests which spring-bone chains are simulated when several models share a limited number of bones
 * for the whole scene. Most tests build a tagged main camera and one or more models along z, step
 * the engine long enough for the containers' periodic checks to run, and then read the container's
 * flags and the chain's enabled state. The order matters: a container finds its camera when it
 * wakes, so the camera has to exist before the model does. The remaining tests work on the chain
 * component directly, covering how bones are counted and how settings are copied from a plain
 * spring bone. The last one changes the shared limits from Lua.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.FwGame;

namespace Game.Tests.Render.Effects;

/// <summary>The spring chains' scene budget, distance and visibility checks, and the program's own chain component.</summary>
public sealed class DynamicBoneContainerTests : IDisposable
{
    const float Dt = 0.05f;
    readonly TestEngine _engine = new();

    /// <summary>
    /// Model creates its material by the built-in unlit shader's name, so the shaders are
    /// registered before any test body runs.
    /// </summary>
    public DynamicBoneContainerTests() => BuiltInShaders.RegisterIn(ShaderLibrary.current);

    public void Dispose() => _engine.Dispose();

    static Camera MainCamera()
    {
        // The tag is what makes this the camera a container measures its distance to;
        // WithoutAMainCameraAtWake shows that one created later is not picked up.
        var go = new GameObject("main camera") { tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    /// <summary>A chain of <paramref name="length"/> objects, each the first child of the one before, under <paramref name="parent"/>.</summary>
    static Transform Chain(Transform parent, string name, int length)
    {
        var top = new GameObject(name).transform;
        top.SetParent(parent, false);
        var t = top;
        // Starts at 1 because the top object already counts toward the length: a length of 4 gives
        // name, name1, name2 and name3.
        for (int i = 1; i < length; i++)
        {
            var next = new GameObject($"{name}{i}").transform;
            next.SetParent(t, false);
            t = next;
        }
        return top;
    }

    /// <summary>A model in front of the camera: a drawn quad, and one chain of <paramref name="bones"/> bones under "physique".</summary>
    static (DynamicBoneContainer container, DynamicBoneEx chain, MeshRenderer body) Model(float z, int bones = 4)
    {
        var root = new GameObject("model");
        root.transform.position = new Vector3(0, 0, z);
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(BuiltInShaders.UnlitName, "body");
        // The chain's top object is not counted as a bone, so 4 bones need 5 objects.
        var hair = Chain(root.transform, "hair", bones + 1);
        var chain = hair.gameObject.AddComponent<DynamicBoneEx>();
        // The root is set before the chain is handed to the container, so that its bones can be
        // counted when the array is added.
        chain.SetRoot(hair);
        var container = root.AddComponent<DynamicBoneContainer>();
        container.AddBoneArray("physique", [chain]);
        return (container, chain, renderer);
    }

    /// <summary>
    /// Rounds up to whole frames, less a small tolerance, so that a quotient that float rounding
    /// leaves just above a whole number does not cost an extra frame: 0.5 s at 0.05 gives 10 steps,
    /// not 11.
    /// </summary>
    void StepSeconds(float seconds, float dt = Dt) => _engine.Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public static TheoryData<string> WaysTheFirstGoesOff => ["moves to 40 units", "is destroyed", "stops being drawn"];

    [Theory]
    [MemberData(nameof(WaysTheFirstGoesOff))]
    public void Budget_ASecondModelOfFourBonesStaysOff_UntilTheFirstGoesOff(string way)
    {
        MainCamera();
        var first = Model(10);
        // The first model gets half a second alone to claim its four bones; if both were created
        // together, which one won would depend on the order of their checks.
        StepSeconds(0.5f);
        var second = Model(12);
        StepSeconds(1);
        Assert.True(first.container.mIsEnable && first.chain.enabled);
        Assert.False(second.container.mIsEnable || second.chain.enabled);
        // The second model is visible and active and stands well within range, which leaves the
        // bone budget as the reason it is off.
        Assert.True(second.container.mIsVisible && second.container.mIsActive);
        Assert.Equal(4, DynamicBoneContainer.sAllActiveDynamicBonesCount);

        switch (way)
        {
            case "moves to 40 units": first.container.transform.position = new Vector3(0, 0, 40); break;
            case "is destroyed": EngineObject.Destroy(first.container.gameObject); break;
            default: first.body.enabled = false; break;
        }
        StepSeconds(0.5f);
        Assert.True(second.container.mIsEnable && second.chain.enabled, way);
        // The total is still 4: the first model's bones were given back before the second model's
        // were added, so the two were not counted together.
        Assert.Equal(4, DynamicBoneContainer.sAllActiveDynamicBonesCount);
        // After the destroy case the container is gone and its chain must not be read; in the
        // other two cases the model lives on with its chain switched off.
        if (first.container.IsAlive()) Assert.False(first.chain.enabled);
    }

    [Theory]
    [InlineData(29.9f, true)]
    [InlineData(30f, false)]
    [InlineData(30.1f, false)]
    public void Distance_ThirtyUnitsOrFartherIsOff(float z, bool on)
    {
        MainCamera();
        var model = Model(z);
        StepSeconds(1);
        // Confirms that the distance was really measured, so an "off" result at 30 comes from the
        // limit and not from a check that did not run.
        Assert.Equal(z, model.container.mDistanceToTarget, 3);
        Assert.Equal(on, model.container.mIsEnable);
        Assert.Equal(on, model.chain.enabled);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    public void BecomingInvisible_IsOffAtTheNextCheck_AndChecksComeAtMostEveryFifthOfASecondOfRealTime(float dt)
    {
        MainCamera();
        var model = Model(10);
        int checks = 0;
        float last = model.container.mTime;
        for (int f = 0; f < (int)(2 / dt); f++)
        {
            _engine.Step(1, dt);
            // mTime changes when the container runs a check, so counting its changes counts the
            // checks without any hook in the container.
            if (model.container.mTime != last) { checks++; last = model.container.mTime; }
        }
        Assert.True(model.container.mIsEnable);
        // Checks cannot come more often than frames do, hence the larger of the two intervals.
        // With dt 0.3 the limit is (int)(2 / 0.3) + 1 = 7; the extra one allows for a check right
        // at the start.
        Assert.InRange(checks, 1, (int)(2 / Math.Max(dt, DynamicBoneContainer.CheckInterval)) + 1);

        model.body.enabled = false;
        float hidden = Time.realtimeSinceStartup;
        while (model.container.mIsEnable) _engine.Step(1, dt);
        // Heard, and acted on, at the end of the first frame in which it was not drawn, whatever the last check's time.
        Assert.InRange(Time.realtimeSinceStartup - hidden, dt - 1e-4f, dt + 1e-4f);
        Assert.False(model.container.mIsVisible || model.chain.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReplacingAKeysArray_SwitchesTheOldOnesOffAtOnce_AndGivesTheNewOnesTheContainersState(bool near)
    {
        MainCamera();
        // 10 units is inside the distance limit and 50 is outside it, so the container is on in
        // one case and off in the other when its array is replaced.
        var model = Model(near ? 10 : 50);
        StepSeconds(1);
        Assert.Equal(near, model.chain.enabled);
        // Three objects make a chain of two bones; the cape below has two objects and so adds one
        // bone.
        var other = Chain(model.container.transform, "tail", 3).gameObject.AddComponent<DynamicBoneEx>();
        other.SetRoot(other.transform);
        var plain = Chain(model.container.transform, "cape", 2).gameObject.AddComponent<SpringBone>();

        // The same key replaces the earlier array. The list mixes both chain types and a null,
        // which must be skipped without adding to the count.
        model.container.AddBoneArray("physique", [other, plain, null]);
        Assert.False(model.chain.enabled);
        Assert.Equal(near, other.enabled);
        Assert.Equal(near, plain.enabled);
        // The container's own count covers its chains whether they are on or off, while the scene
        // total below includes them only while the container is enabled.
        Assert.Equal(2 + 1, model.container.activeDynamicBonesCount);
        Assert.Equal(near ? 3 : 0, DynamicBoneContainer.sAllActiveDynamicBonesCount);
    }

    [Fact]
    public void WithoutAMainCameraAtWake_ItNeverSwitchesOn()
    {
        // The model is created before the camera on purpose: the container wakes without a target
        // and does not look again later.
        var model = Model(5);
        MainCamera();
        StepSeconds(2);
        Assert.Null(model.container.distantTarget);
        Assert.False(model.container.mIsEnable || model.chain.enabled);
        Assert.True(model.container.mIsVisible);
    }

    /// <summary>
    /// Branches are separated by ";" and object names by "/", with the root's name first in every
    /// branch. The number is the expected bone count, which leaves out the root itself.
    /// </summary>
    public static TheoryData<string, int> Chains => new()
    {
        { "root", 0 },
        { "root/a", 1 },
        { "root/a/b/c", 3 },
        // Only the first child is followed: the longer second branch does not count.
        { "root/a/b;root/x/y/z/w", 2 },
        { "root/a;root/a/b/c/d", 4 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void BoneCount_FollowsTheFirstChildChain(string paths, int expected)
    {
        var root = new GameObject("root").transform;
        foreach (var path in paths.Split(';'))
        {
            var t = root;
            foreach (var part in path.Split('/').Skip(1))
            {
                // Reuses a child that an earlier branch already made. In "root/a;root/a/b/c/d" the
                // second branch therefore extends the same a, giving 4 bones instead of a second
                // child.
                var next = t.Find(part);
                if (next is null)
                {
                    next = new GameObject(part).transform;
                    next.SetParent(t, false);
                }
                t = next;
            }
        }
        Assert.Equal(expected, DynamicBoneEx.GetChildDynamicBonesCount(root));
        var chain = root.gameObject.AddComponent<DynamicBoneEx>();
        chain.SetRoot(root);
        Assert.Equal(expected, chain.DynamicBonesCount);
    }

    [Fact]
    public void DynamicBoneEx_IsOffWhenItWakes_AndCopyTakesTheSettingsRebindingByNameButNotTheColliders()
    {
        // The source and target skeletons use the same names below "hair" but hang under different
        // parents, so a reference can be rebound only by its path inside the chain.
        var source = Chain(new GameObject("part").transform, "hair", 4);
        var spring = source.gameObject.AddComponent<SpringBone>();
        spring.stiffness = 0.3f;
        spring.damping = 0.4f;
        spring.gravity = new Vector3(0, -2, 0);
        spring.force = new Vector3(1, 0, 0);
        spring.radius = 0.2f;
        spring.distantDisable = true;
        spring.distanceToObject = 12;
        spring.exclusions = [source.Find("hair1/hair2")!];
        spring.referenceObject = source.Find("hair1");
        spring.colliders = [new GameObject("head").AddComponent<SpringBoneCollider>()];

        var target = Chain(new GameObject("skeleton").transform, "hair", 4);
        var copy = target.gameObject.AddComponent<DynamicBoneEx>();
        Assert.False(copy.enabled);
        copy.Copy(spring);

        Assert.Same(target, copy.root);
        Assert.Equal(3, copy.DynamicBonesCount);
        Assert.Equal((0.3f, 0.4f, 0.2f, true, 12f), (copy.stiffness, copy.damping, copy.radius, copy.distantDisable, copy.distanceToObject));
        Assert.Equal((new Vector3(0, -2, 0), new Vector3(1, 0, 0)), (copy.gravity, copy.force));
        // These must be the target's own objects; keeping the source's transforms would tie the
        // copy to another skeleton.
        Assert.Equal([target.Find("hair1/hair2")!], copy.exclusions);
        Assert.Same(target.Find("hair1"), copy.referenceObject);
        Assert.Empty(copy.colliders);
    }

    [Fact]
    public void Lua_SetsTheSharedBudgetAndDistance_AndReadsTheScenesCount()
    {
        MainCamera();
        var model = Model(10, bones: 4);
        using var lua = new Platform.Lua.LuaState();
        TQ.Mgr.LuaExports.Register(lua);
        lua.SetGlobal("container", model.container);
        lua.DoString("""
            DynamicBoneContainer.maxBoneCount = 3
            DynamicBoneContainer.disableDistance = 12
            """);
        // The Lua assignments must reach the static fields themselves, since every container in
        // the scene reads its limits there.
        Assert.Equal((3, 12f), (DynamicBoneContainer.maxBoneCount, DynamicBoneContainer.disableDistance));
        StepSeconds(1);
        // At 10 units the model is still within the new distance of 12, so it is the budget alone
        // that keeps it off.
        Assert.False(model.container.mIsEnable, "4 bones do not fit a budget of 3");
        DynamicBoneContainer.maxBoneCount = 4;
        StepSeconds(0.5f);
        Assert.True(model.container.mIsEnable);
        var count = lua.DoString("return container:GetActiveDynamicBonesCount()");
        // Converted first, so the check does not depend on which numeric type Lua hands back.
        Assert.Equal(4L, Convert.ToInt64(count[0], System.Globalization.CultureInfo.InvariantCulture));
    }
}
