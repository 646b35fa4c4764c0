/*
 * Tests a trail of after-images left behind by a character. Make builds a small character with one
 * skinned and one plain mesh, so an after-image normally consists of two copies. Opening the trail
 * starts the copying at the next step, and closing it stops new copies while those shown run out.
 * Run steps the engine and turns changes in the trail's list of copies into timed show and hide
 * events, which the timing tests compare with the set interval and lifetime. The other tests look
 * at the copies themselves: pose, alpha, placement, reuse, destruction and memory use.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.FwGame;

namespace Game.Tests.Render.Effects;

/// <summary>After-images: when copies are made, shown, hidden, reused and destroyed, and what they look like.</summary>
public sealed class GhostShadowTests : IDisposable
{
    /// <summary>
    /// A quarter of the 0.1 s default interval and a twelfth of the 0.3 s default life, so both
    /// span several whole frames.
    /// </summary>
    const float Dt = 0.025f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    sealed class Character
    {
        public GameObject root = null!;
        public Transform knee = null!;
        public GhostShadow trail = null!;
        public Material skin = null!;
    }

    /// <summary>A character: a skinned strip of two bones (the knee at y 1) and a plain sword beside it.</summary>
    static Character Make(Action<GhostShadow>? settings = null)
    {
        var c = new Character { root = new GameObject("hero") };
        // A layer other than the default, so the layer test can tell that a copy took it over.
        c.root.layer = 9;
        var body = new GameObject("body");
        body.transform.SetParent(c.root.transform, false);
        var hips = new GameObject("hips").transform;
        hips.SetParent(body.transform, false);
        c.knee = new GameObject("knee").transform;
        c.knee.SetParent(hips, false);
        c.knee.localPosition = new Vector3(0, 1, 0);
        // The lower two vertices follow the hips and the upper two the knee. The knee's bind pose
        // undoes its offset of 1 in y, so in the rest pose skinning leaves every vertex where it
        // is written.
        var mesh = new Mesh("strip")
        {
            vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0.5f, 2, 0)],
            boneWeights = [W(0), W(0), W(1), W(1)],
            bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.triangles = [0, 1, 2, 1, 2, 3];
        c.skin = new Material("SRP/Charactor", "skin");
        c.skin.SetColor("_Color", new Color(0.9f, 0.3f, 0.2f, 1));
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = [hips, c.knee];
        renderer.sharedMaterial = c.skin;
        var sword = new GameObject("sword");
        sword.transform.SetParent(c.root.transform, false);
        sword.transform.localPosition = new Vector3(1, 0, 0);
        sword.transform.localScale = new Vector3(2, 2, 2);
        sword.AddComponent<MeshFilter>().sharedMesh = new Mesh("blade") { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        sword.AddComponent<MeshRenderer>().sharedMaterial = c.skin;
        // The object is inactive while the trail is added and set, so the trail first wakes with
        // its settings in place.
        c.root.SetActive(false);
        c.trail = c.root.AddComponent<GhostShadow>();
        settings?.Invoke(c.trail);
        c.root.SetActive(true);
        return c;
    }

    /// <summary>
    /// Full weight on a single bone, so a baked vertex moves rigidly with it and its position can
    /// be worked out by hand.
    /// </summary>
    static BoneWeight W(int bone) => new() { boneIndex0 = bone, weight0 = 1 };

    /// <summary>Steps frame by frame and notes each showing of a copy (made or reused) and each hiding, with the time.</summary>
    List<(float time, string what, GhostShadow.ShadowData data)> Run(GhostShadow trail, float seconds, Action<int>? eachFrame = null)
    {
        var events = new List<(float, string, GhostShadow.ShadowData)>();
        // Holds the last hide time seen for each copy, with 0 standing for hidden.
        var shown = new Dictionary<GhostShadow.ShadowData, float>();
        for (int f = 0; f < (int)MathF.Round(seconds / Dt); f++)
        {
            eachFrame?.Invoke(f);
            _engine.Step(1, Dt);
            foreach (var d in trail.shadowDatas)
            {
                bool was = shown.TryGetValue(d, out var hide);
                // A copy that is in use with a new hide time has been shown again, even if it was
                // never seen hidden between two frames. Looking at isUse alone would miss such a
                // reuse.
                if (d.isUse && (!was || hide != d.hideTime)) events.Add((Time.time, d.isSkinnedMesh ? "show skinned" : "show plain", d));
                if (!d.isUse && was && hide != 0) events.Add((Time.time, "hide", d));
                shown[d] = d.isUse ? d.hideTime : 0;
            }
        }
        return events;
    }

    [Fact]
    public void Defaults_OpenCopiesEverySourceAtTheNextStep_ThenEveryTenthOfASecond_EachShownThreeTenths()
    {
        var c = Make();
        _engine.Step(2, Dt);
        float opened = Time.time;
        c.trail.Open();
        var events = Run(c.trail, 1);

        var skinned = events.Where(e => e.what == "show skinned").Select(e => e.time).ToList();
        var plain = events.Where(e => e.what == "show plain").Select(e => e.time).ToList();
        // Open itself makes nothing visible here; the first copies appear one step later.
        Assert.Equal(opened + Dt, skinned[0], 4);
        Assert.Equal(skinned, plain);
        // The interval can run out between two frames, so a copy may come up to one frame late but
        // not early.
        for (int i = 1; i < skinned.Count; i++) Assert.InRange(skinned[i] - skinned[i - 1], 0.1f - 1e-4f, 0.1f + Dt + 1e-4f);
        Assert.InRange(skinned.Count, 8, 11);
        foreach (var (time, _, data) in events.Where(e => e.what == "hide"))
        {
            // A copy is shown several times in its life, so its hide is matched with the latest
            // showing of the same copy before it.
            float shownAt = events.Last(e => e.data == data && e.what.StartsWith("show", StringComparison.Ordinal) && e.time < time).time;
            Assert.InRange(time - shownAt, 0.3f - 1e-4f, 0.3f + Dt + 1e-4f);
        }
        // About three shown at once, and the hidden ones reused: far fewer copies than showings.
        Assert.InRange(c.trail.shadowDatas.Count(d => d.isUse && d.isSkinnedMesh), 2, 4);
        Assert.InRange(c.trail.shadowDatas.Count(d => d.isSkinnedMesh), 3, 4);
    }

    [Theory]
    // Steps exact in binary, so the distances compared are the ones written here.
    [InlineData(0.0625f)]
    [InlineData(0.078125f)]
    public void DistanceType_PlacesACopyEachTimeTheObjectMovedTwoTenthsFromTheLast(float step)
    {
        // The long life keeps copies from being hidden and the new-mesh setting keeps them from
        // being reused, so each placing leaves its own entry in the list.
        var c = Make(t => { t.shadowTypeInt = 1; t.lifeTime = 100; t.isEveryNewMesh = true; });
        _engine.Step(1, Dt);
        c.trail.Open();
        Assert.Equal(GhostShadowType.Distance, c.trail.shadowType);
        // The object moves before the frame is stepped, so the first copy lands at one step's
        // distance and not at zero.
        Run(c.trail, 40 * Dt, f => c.root.transform.position = new Vector3(0, 0, step * (f + 1)));

        var placed = c.trail.shadowDatas.Where(d => d.isSkinnedMesh).Select(d => d.go!.transform.position.Z).ToList();
        // Repeats the rule by hand, measuring from the last placed copy and not from a fixed grid.
        // With a step of 0.0625 three steps give 0.1875, too little, so a copy comes every fourth
        // step: 0.0625, 0.3125 and so on.
        var expected = new List<float> { step };
        for (int f = 2; f <= 40; f++)
            if (step * f - expected[^1] >= 0.2f) expected.Add(step * f);
        Assert.Equal(expected.Count, placed.Count);
        for (int i = 0; i < placed.Count; i++) Assert.Equal(expected[i], placed[i], 4);
    }

    [Fact]
    public void Close_LetsShownCopiesRunOut_WhileOpenHidesThemAtOnce()
    {
        var c = Make(t => t.lifeTime = 0.5f);
        _engine.Step(1, Dt);
        c.trail.Open();
        _engine.Step(1, Dt);
        c.trail.Close();
        var hiddenAfterClose = Run(c.trail, 0.6f).Where(e => e.what == "hide").Select(e => e.time).ToList();
        // Two hides, one for the skinned copy and one for the plain one; more would mean the trail
        // went on copying after it was closed.
        Assert.Equal(2, hiddenAfterClose.Count);
        // Time.time - 0.6 is the moment of closing, which is also when the copies were shown, so
        // the values are the copies' real lifetimes.
        Assert.All(hiddenAfterClose, t => Assert.InRange(t - (Time.time - 0.6f), 0.5f - Dt - 1e-3f, 0.5f + 1e-3f));

        c.trail.Open();
        _engine.Step(1, Dt);
        var shown = c.trail.shadowDatas.Where(d => d.isUse).ToList();
        Assert.Equal(2, shown.Count);
        // No step follows this call, so the copies must be hidden inside Open itself.
        c.trail.Open();
        Assert.All(shown, d => Assert.False(d.isUse || d.go!.activeSelf));
    }

    [Fact]
    public void ACopyHiddenAndNotReusedForTwentySeconds_IsDestroyed_WithItsBakedMesh()
    {
        var c = Make();
        _engine.Step(1, Dt);
        c.trail.Open();
        _engine.Step(1, Dt);
        float shownAt = Time.time;
        // Closed so that no later after-image reuses the copies, which would push their
        // destruction back.
        c.trail.Close();
        var copy = c.trail.shadowDatas.Single(d => d.isSkinnedMesh).go!;
        var baked = (Mesh)copy.GetComponent<MeshFilter>()!.sharedMesh!;
        var sword = c.trail.shadowDatas.Single(d => !d.isSkinnedMesh).go!;
        var blade = sword.GetComponent<MeshFilter>()!.sharedMesh as Mesh;

        // The twenty seconds count from the showing, not from the moment the copy is hidden.
        Assert.Equal(shownAt + 20, c.trail.shadowDatas[0].overDestoryTime, 3);
        // Stops one frame short of the limit, after 799 of 800 steps, to show that the hidden
        // copies are still kept.
        _engine.Step((int)MathF.Round(20 / Dt) - 1, Dt);
        Assert.Equal(shownAt + 20 - Dt, Time.time, 3);
        Assert.Equal(2, c.trail.shadowDatas.Count);
        Assert.False(copy.activeSelf);
        _engine.Step(1, Dt);
        Assert.Empty(c.trail.shadowDatas);
        Assert.False(copy.IsAlive());
        // The baked mesh was made for this copy and nothing else holds it, so it has to be
        // destroyed along with it.
        Assert.False(baked.IsAlive());
        Assert.False(sword.IsAlive());
        Assert.True(blade.IsAlive(), "a plain copy's mesh is the source's own");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSecondAfterImage_ReusesTheHiddenCopyWithItsFirstPose_UnlessEveryNewMesh(bool everyNew)
    {
        // A life of two frames ends before the next copy is due after four, so a hidden copy is
        // ready for reuse when the second after-image comes.
        var c = Make(t => { t.lifeTime = 0.05f; t.isEveryNewMesh = everyNew; });
        _engine.Step(1, Dt);
        c.trail.Open();
        _engine.Step(1, Dt);
        var first = c.trail.shadowDatas.Single(d => d.isSkinnedMesh);
        var firstTip = ((Mesh)first.go!.GetComponent<MeshFilter>()!.sharedMesh!).vertices[3];
        Assert.Equal(new Vector3(0.5f, 2, 0), firstTip);

        // Bends the knee by a quarter turn. The tip lies at (0.5, 1) from the knee and turns to
        // (1, -0.5); adding the knee's height of 1 gives (1, 0.5), the value expected for a
        // freshly baked mesh.
        c.knee.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        _engine.Step(4, Dt);

        var skinned = c.trail.shadowDatas.Where(d => d.isSkinnedMesh).ToList();
        var shown = skinned.Single(d => d.isUse);
        var tip = ((Mesh)shown.go!.GetComponent<MeshFilter>()!.sharedMesh!).vertices[3];
        if (everyNew)
        {
            Assert.Equal(2, skinned.Count);
            Assert.NotSame(first, shown);
            Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), tip) < 1e-4f, $"{tip}");
        }
        else
        {
            // Reuse skips the baking, so the copy still shows the straight pose although the knee
            // is bent by now.
            Assert.Single(skinned);
            Assert.Same(first, shown);
            Assert.Equal(firstTip, tip);
        }
    }

    /// <summary>
    /// Alpha is given on a scale up to 255: 128 becomes 128 / 255, about 0.502. With 0 the copy
    /// keeps the material's own alpha of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(128f, 128f / 255)]
    public void Alpha_IsGivenToEachShownCopy_AlsoWhenReused_AndTheCopyFadesOverItsLife(float alpha, float shownAlpha)
    {
        // The interval of 0.4 s is longer than the 0.3 s life, so one skinned copy is in use at a
        // time and the second showing must reuse it.
        var c = Make(t => { t.isAddCharacterAlphaCtrl = true; t.alpha = alpha; t.nextCreateIntervalTime = 0.4f; });
        _engine.Step(1, Dt);
        c.trail.Open();
        for (int showing = 0; showing < 2; showing++)
        {
            while (!c.trail.shadowDatas.Any(d => d.isUse && d.isSkinnedMesh)) _engine.Step(1, Dt);
            var data = c.trail.shadowDatas.Single(d => d.isUse && d.isSkinnedMesh);
            var material = (Material)data.go!.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.Equal(shownAlpha, material.GetColor("_Color").a, 4);
            Assert.Equal(3000, material.renderQueue);
            // The fade writes to the material, so a copy needs its own; sharing the skin would
            // fade the character too.
            Assert.NotSame(c.skin, material);
            // Six steps are 0.15 s. Because the fade starts from the material's own alpha, the
            // result is 0.5 in the 128 case as well, not half of 0.502.
            for (int i = 0; i < 6; i++) _engine.Step(1, Dt);
            // Half of the 0.3 s life: the fade, from the material's own alpha, is half way.
            Assert.Equal(0.5f, material.GetColor("_Color").a, 3);
            while (data.isUse) _engine.Step(1, Dt);
        }
        Assert.Single(c.trail.shadowDatas, d => d.isSkinnedMesh);
        Assert.Equal(1f, c.skin.GetColor("_Color").a);
    }

    [Fact]
    public void Copies_TakeTheTrailsLayer_TheScaledLocalScale_TheSourcesWorldPlace_AndTheParent()
    {
        var holder = new GameObject("ghosts").transform;
        // The parent is moved off the origin, so a copy placed by local instead of world position
        // would end up 10 units too high.
        holder.position = new Vector3(0, 10, 0);
        var c = Make(t => { t.scaleFactor = 1.5f; });
        c.trail.parent = holder;
        c.root.transform.position = new Vector3(3, 0, 4);
        c.root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _engine.Step(1, Dt);
        c.trail.Open();
        _engine.Step(1, Dt);
        var sword = c.trail.shadowDatas.Single(d => !d.isSkinnedMesh).go!;
        var sourceSword = c.root.transform.Find("sword")!;
        Assert.Same(holder, sword.transform.parent);
        Assert.Equal(9, sword.layer);
        // The sword's local scale of 2 times the factor of 1.5.
        Assert.Equal(new Vector3(3, 3, 3), sword.transform.localScale);
        // The root's quarter turn about y carries the sword from (1, 0, 0) to (0, 0, -1), so both
        // should be at (3, 0, 3) in the world.
        Assert.True(Vector3.Distance(sourceSword.position, sword.transform.position) < 1e-4f);
        Assert.True(Quaternion.Dot(sourceSword.rotation, sword.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void APlainCopyOfTheTrailsOwnObject_CarriesItsTrailSwitchedOff_AndDisablingDestroysEveryCopy()
    {
        var root = new GameObject("crate");
        root.AddComponent<MeshFilter>().sharedMesh = new Mesh("box") { vertices = [Vector3.Zero] };
        root.AddComponent<MeshRenderer>();
        // The trail sits on the very object that is drawn, so copying that object brings the trail
        // component along.
        var trail = root.AddComponent<GhostShadow>();
        _engine.Step(1, Dt);
        trail.Open();
        _engine.Step(3, Dt);
        var copies = trail.shadowDatas.Select(d => d.go!).ToList();
        Assert.NotEmpty(copies);
        Assert.All(copies, c => Assert.False(c.GetComponent<GhostShadow>()!.enabled));

        trail.enabled = false;
        // The list empties at once when the trail is disabled, while the objects are gone only
        // after the next step; that is why a step comes before the last check.
        Assert.Empty(trail.shadowDatas);
        _engine.Step(1, Dt);
        Assert.All(copies, c => Assert.False(c.IsAlive()));
    }

    [Fact]
    public void AWarmTrail_AllocatesNothingPerFrame_WhenItOnlyReusesItsCopies()
    {
        var c = Make();
        _engine.Step(1, Dt);
        c.trail.Open();
        // Long enough for every copy the trail needs to exist: from here on it only hides and reuses them.
        _engine.Step(40, Dt);
        int copies = c.trail.shadowDatas.Count;
        // Read directly around the stepping, because the assertions and their messages allocate
        // memory themselves. The counter covers the current thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Step(40, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A changed count would mean copies were created or destroyed in the measured second, and
        // the measurement would no longer be about reuse.
        Assert.Equal(copies, c.trail.shadowDatas.Count);
        Assert.True(allocated == 0, $"{allocated} bytes in 40 frames of reuse");
    }
}
