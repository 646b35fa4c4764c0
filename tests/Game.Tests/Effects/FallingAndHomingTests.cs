/*
 * Exercises effects that fall, fly or attach themselves to a model, in frames of 0.1 s. Each
 * builder creates its component under an inactive root, fills in the fields and then activates it,
 * because the draws, first releases and lookups happen on enabling. Where an effect draws at
 * random, the tests check ranges over many plays or enable it again until the wanted case comes
 * up. The second class gives skin effects to an avatar loader and checks the part name they are
 * stored under.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Graphics;
using TQ;
using TQ.FwGame;

namespace Game.Tests.Effects;

/// <summary>Meteors, souls, the homing soul, the monster throw-off and the skin-bound particles.</summary>
public sealed class FallingAndHomingTests : SkillEffectFixture
{
    /// <summary>
    /// configure has to run before activation, since the first burst is released while the object
    /// is being enabled.
    /// </summary>
    static YunShiYu Meteors(Action<YunShiYu>? configure = null)
    {
        var root = new GameObject("meteors");
        root.SetActive(false);
        var template = new GameObject("rock");
        template.SetActive(false);
        var c = root.AddComponent<YunShiYu>();
        c.obj = template;
        configure?.Invoke(c);
        root.SetActive(true);
        return c;
    }

    /// <summary>
    /// Counts copies in use, not copies made: the list also keeps those left from earlier plays for
    /// reuse.
    /// </summary>
    static int Shown(YunShiYu c) => c.datas!.Count(d => d.isUse);

    /// <summary>
    /// Thirty plays with a fixed seed cover the random totals and burst sizes. The last burst is
    /// cut to what remains: with a total of 5 and 4 shown, it is 1.
    /// </summary>
    [Fact]
    public void Meteors_FiveToTenInBurstsOfTwoToFourEveryTenthOfASecond_FirstInTheEnablingFrame_LastCut_CopiesReused()
    {
        global::Engine.Random.InitState(3);
        var c = Meteors();
        var totals = new HashSet<int>();
        for (int play = 0; play < 30; play++)
        {
            // The first play began inside Meteors; later ones start by enabling again, which draws
            // a new total.
            if (play > 0) { c.gameObject.SetActive(false); c.gameObject.SetActive(true); }
            Assert.InRange(c.allCount, 5, 10);
            totals.Add(c.allCount);
            int before = 0, now = Shown(c);
            // No frame has run yet in this play, so these copies came from the enabling itself.
            Assert.InRange(now, 2, 4);
            while (now < c.allCount)
            {
                before = now;
                Frames(1);
                now = Shown(c);
                int burst = now - before;
                // A burst of 0 is allowed because the interval is as long as a frame, and rounding
                // may move a release into the next one. Sizes outside 2 to 4 pass only if they
                // complete the total.
                Assert.True(burst == 0 || burst >= 2 && burst <= 4 || now == c.allCount, $"burst of {burst}");
            }
            Frames(3);
            Assert.Equal(c.allCount, Shown(c));
            // A play needs at least 5 copies, so making new ones each time would pass 10 by the
            // third play.
            Assert.True(c.datas!.Count <= 10, "copies are reused across plays");
            foreach (var d in c.datas.Where(d => d.isUse))
            {
                var p = d.go.transform.localPosition;
                Assert.Equal(0, p.Y);
                // Places are drawn within a circle of radius 4 on the ground plane; the small
                // margin covers float rounding.
                Assert.True(new Vector2(p.X, p.Z).Length() <= 4 + 1e-4f);
            }
        }
        Assert.True(totals.Count > 2);
    }

    /// <summary>
    /// The first play leaves copies at height 0. Turning ctrlMove on must start these reused copies
    /// at 5 as well. At speed 20, two frames take off at most 4, so they are still above the
    /// ground, and ten more frames bring down even the later bursts.
    /// </summary>
    [Fact]
    public void Meteors_WithCtrlMove_StartFiveUp_AndVanishBelowGround_EvenWhenSwitchedOnAfterAPlay()
    {
        var c = Meteors(m => m.speed = 20);
        Assert.All(c.datas!.Where(d => d.isUse), d => Assert.Equal(0, d.go.transform.localPosition.Y));
        c.gameObject.SetActive(false);
        c.ctrlMove = true;
        c.gameObject.SetActive(true);
        Assert.All(c.datas!.Where(d => d.isUse), d => Assert.Equal(5, d.go.transform.localPosition.Y));
        Frames(2);
        Assert.All(c.datas!.Where(d => d.isUse), d => Assert.True(d.go.transform.position.Y > 0));
        Frames(10);
        Assert.Equal(0, Shown(c));
    }

    /// <summary>
    /// Every soul gets four paths that end at different points: to the right or left, or 3 up and
    /// forward or back. Which one a soul picked can then be told from curData.
    /// </summary>
    static (Youhun_FlyCtrl ctrl, Youhun[] souls) Souls()
    {
        var root = new GameObject("souls");
        root.SetActive(false);
        var c = root.AddComponent<Youhun_FlyCtrl>();
        var souls = new Youhun[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("soul" + i);
            go.transform.SetParent(root.transform, false);
            souls[i] = go.AddComponent<Youhun>();
            souls[i].data = Path(1);
            souls[i].backData = Path(-1);
            souls[i].haveHeightData = new HeiLongBoPathData { paths = [Vector3.Zero, new Vector3(0, 3, 1)] };
            souls[i].backHaveHeightData = new HeiLongBoPathData { paths = [Vector3.Zero, new Vector3(0, 3, -1)] };
            c.youhunObjs.Add(go);
        }
        root.SetActive(true);
        return (c, souls);
    }

    static HeiLongBoPathData Path(float side) => new() { paths = [Vector3.Zero, new Vector3(side, 0, 1)] };

    /// <summary>
    /// Enabling hides all three souls. One appears per tenth of a second, and the first has to wait
    /// its tenth too.
    /// </summary>
    [Fact]
    public void Souls_AppearATenthApart_FirstAfterATenth()
    {
        var (c, _) = Souls();
        Assert.All(c.youhunObjs, g => Assert.False(g.activeSelf));
        for (int shown = 1; shown <= 3; shown++)
        {
            Frames(1);
            Assert.Equal(shown, c.youhunObjs.Count(g => g.activeSelf));
        }
    }

    public static TheoryData<int> StartIndexes => new() { 0, 1 };

    /// <summary>
    /// Souls whose index has the same parity as normalStartIndex fly the normal way, the others
    /// back. With start index 0 soul 1 flies back; with 1, souls 0 and 2 do. Soul 2 alone uses the
    /// height paths.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartIndexes))]
    public void Souls_ZeroAndTwoFlyAlike_OneOpposite_TwoOnAHeightPath(int normalStartIndex)
    {
        var (c, souls) = Souls();
        // Redraw until the wanted start index comes up, so both rows see the variant rule.
        while (c.normalStartIndex != normalStartIndex) { c.gameObject.SetActive(false); c.gameObject.SetActive(true); }
        Assert.Equal(souls[0].isBackFly, souls[2].isBackFly);
        Assert.NotEqual(souls[0].isBackFly, souls[1].isBackFly);
        Assert.Equal(normalStartIndex == 1, souls[0].isBackFly);
        Assert.True(souls[2].isOpenUpdateHeight);
        Assert.False(souls[0].isOpenUpdateHeight || souls[1].isOpenUpdateHeight);
        // By the third frame the last soul has appeared, so each has had its chance to choose its
        // path.
        Frames(3);
        Assert.Same(souls[2].isBackFly ? souls[2].backHaveHeightData : souls[2].haveHeightData, souls[2].curData);
        Assert.Same(souls[1].isBackFly ? souls[1].backData : souls[1].data, souls[1].curData);
    }

    /// <summary>
    /// The path component sits on a child of the soul object, at soulAt. Its world position is
    /// where a soul without a target flies, while the root is what moves.
    /// </summary>
    static YouhunCtrl Homing(float flyTime, Vector3 soulAt)
    {
        var root = new GameObject("homing");
        root.SetActive(false);
        var soulObj = new GameObject("soul");
        soulObj.transform.SetParent(root.transform, false);
        var inner = new GameObject("path");
        inner.transform.SetParent(soulObj.transform, false);
        inner.transform.localPosition = soulAt;
        var y = inner.AddComponent<Youhun>();
        y.data = Path(1);
        var c = root.AddComponent<YouhunCtrl>();
        (c.youhunObj, c.flyTargetTime, c.targetOffset) = (soulObj, flyTime, new Vector3(0, 1, 0));
        c.targetBoneNameType = ZhangXinLeiBoneNameType.Hp_Effect_Hang_Center;
        root.SetActive(true);
        return c;
    }

    /// <summary>
    /// Before any frame the bone name is filled from the type and the path component is off. The
    /// first open frame starts the flight and three more cover its 0.3 s, so it arrives in frame
    /// four at (6, 0, 0) + (0, 1, 0). Only then is the path switched on, with its own tween.
    /// </summary>
    [Fact]
    public void HomingSoul_FliesToTargetPlusOffsetInItsTime_ThenRunsItsPath_AndFillsTheTargetBoneNameFromItsType()
    {
        var c = Homing(0.3f, Vector3.Zero);
        Assert.Equal("Hp_Effect_Hang_Center", c.targetBoneName);
        Assert.False(c.youhun!.enabled);
        c.target = Point("t", new Vector3(6, 0, 0));
        c.isOpen = true;
        Frames(1);
        Assert.True(c.isFlying);
        Frames(2);
        Assert.False(c.youhun.enabled);
        Frames(1);
        AssertNear(new Vector3(6, 1, 0), c.transform.position);
        Assert.True(c.isFlyOver);
        Assert.True(c.youhun.enabled);
        Assert.NotNull(c.youhun.tween);
    }

    /// <summary>
    /// A fly time of 0 skips the flight: no tween is made, and the path starts in the same frame.
    /// </summary>
    [Fact]
    public void HomingSoul_WithFlyTimeZero_StartsThePathInTheFirstOpenFrame_AndWithoutTargetFliesToItsStartPoint()
    {
        var quick = Homing(0, Vector3.Zero);
        quick.isOpen = true;
        Frames(1);
        Assert.True(quick.isFlyOver);
        Assert.True(quick.youhun!.enabled);
        Assert.Null(quick.tween);

        var blind = Homing(0.3f, new Vector3(0, 0, 4));
        blind.isOpen = true;
        Frames(5);
        // The target offset of 1 in height is not added when there is no target.
        AssertNear(new Vector3(0, 0, 4), blind.transform.position);
        Assert.True(blind.youhun!.enabled);
    }

    static XueSeChengBaoMonsterDieCtrl Monster(float x)
    {
        var go = new GameObject("monster");
        go.transform.position = new Vector3(x, 20, 3);
        return go.AddComponent<XueSeChengBaoMonsterDieCtrl>();
    }

    /// <summary>
    /// Columns are start x, edge and final yaw. From 14.5 the monster goes to the right edge at 17,
    /// and from 13 to the left edge at 12.
    /// </summary>
    public static TheoryData<float, float, float> Sides => new() { { 14.5f, 17, 90 }, { 13, 12, -90 } };

    [Theory]
    [MemberData(nameof(Sides))]
    public void ThrowOff_GoesToTheEdge_FallsPastTheLine_AndEndsOnExactValues(float x, float edge, float yaw)
    {
        var c = Monster(x);
        c.action = Callback();
        c.SetFlyInfo();
        Assert.Equal(edge == 17, c.isRight);
        Frames(1);
        Assert.Equal(1, Calls);
        // The right edge's fall line (16) lies ahead; x 13 is already on the left one (13).
        Assert.Equal(c.isRight, c.transform.position.Y == 20);
        // One step of 0.15 s overshoots the rest of the way, and x must still equal the edge
        // exactly, so it is set to the edge and not left where the step ended.
        Engine.Step(1, 0.15f);
        Assert.Equal(edge, c.transform.position.X);
        Frames(3);
        Assert.True(c.transform.position.Y < 20);
        // Two more seconds finish the fall, from height 20 to 5, with z untouched. Calls is still
        // 1 at the end, so landing does not raise the action a second time.
        Frames(20);
        AssertNear(new Vector3(edge, 5, 3), c.transform.position);
        var expected = Rotations.Euler(180, yaw, 0);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared and its sign ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, c.transform.rotation)) > 0.9999f, $"rotation {Rotations.ToEuler(c.transform.rotation)}");
        Assert.False(c.isFlying);
        Assert.Equal(1, Calls);
    }

    static (Xifengci_Lei lei, ParticleSystem emitter) SkinEffect(SkinEffShape shape, int layer)
    {
        var root = new GameObject("skin");
        root.SetActive(false);
        root.layer = layer;
        var emitterObj = new GameObject("sparks");
        emitterObj.transform.SetParent(root.transform, false);
        var emitter = emitterObj.AddComponent<ParticleSystem>();
        // Gives the emitter a mesh of its own, so that finding null after activation shows the
        // component took it away.
        emitter.shape.mesh = new Engine.Assets.Mesh();
        var lei = root.AddComponent<Xifengci_Lei>();
        lei.skinEffShape = shape;
        root.SetActive(true);
        return (lei, emitter);
    }

    /// <summary>
    /// The monster shape is refused on layers 20 and 21 but runs on layer 0, and the body shape
    /// runs on 21. A refusal switches off the whole effect object, not just its emitter.
    /// </summary>
    [Theory]
    [InlineData(SkinEffShape.body, 21, true)]
    [InlineData(SkinEffShape.smdimport, 0, true)]
    [InlineData(SkinEffShape.smdimport, 21, false)]
    [InlineData(SkinEffShape.smdimport, 20, false)]
    public void SkinEffect_TakesTheSkinnedShapeAndSwitchesOn_UnlessAMonsterEffectSitsOnAPlayer_AndSwitchesOffWhenTheModelGoes(SkinEffShape shape, int layer, bool emits)
    {
        var (lei, emitter) = SkinEffect(shape, layer);
        Assert.Null(emitter.shape.mesh);
        Frames(1);
        Assert.False(emitter.gameObject.activeSelf, "no mesh yet");
        var skin = new GameObject("model").AddComponent<SkinnedMeshRenderer>();
        // The model may arrive after the effect is enabled. The emitter waits switched off, and
        // the frame after the assignment points its shape at the renderer.
        lei.skinnedMeshRenderer = skin;
        Frames(1);
        Assert.Equal(emits, lei.gameObject.activeSelf);
        if (!emits) return;
        Assert.True(emitter.gameObject.activeSelf);
        Assert.Equal(ParticleShapeType.SkinnedMeshRenderer, emitter.shape.shapeType);
        Assert.Same(skin, emitter.shape.skinnedMeshRenderer);
        // The renderer is destroyed at once, and the next frame must clear the reference and stop
        // the emitter instead of using a dead object.
        EngineObject.DestroyNow(skin.gameObject);
        Frames(1);
        Assert.Null(lei.skinnedMeshRenderer);
        Assert.False(emitter.gameObject.activeSelf);
    }
}

/// <summary>Which avatar part a skin effect is kept under: its shape's part, and none for the monster shape.</summary>
public sealed class SkinEffectKeyTests : SkillEffectFixture
{
    /// <summary>
    /// The part name equals the shape's name except for hand, which is kept under "arm". Looking it
    /// up by the enum name would miss it.
    /// </summary>
    [Theory]
    [InlineData(SkinEffShape.body, "body")]
    [InlineData(SkinEffShape.head, "head")]
    [InlineData(SkinEffShape.hand, "arm")]
    [InlineData(SkinEffShape.leg, "leg")]
    [InlineData(SkinEffShape.foot, "foot")]
    [InlineData(SkinEffShape.smdimport, null)]
    public void AvatarLoader_KeysASkinEffectByItsShape_AndTakesNoMonsterEffect(SkinEffShape shape, string? key)
    {
        var root = new GameObject("avatar");
        var loader = new AvatarModelLoader(root, root.transform, null);
        var lei = new GameObject("skin").AddComponent<Xifengci_Lei>();
        lei.skinEffShape = shape;
        loader.RegisterXiFengCiLeiMesh(lei);
        // Registering the same effect again must not store it twice; the list compared below holds
        // it once.
        loader.RegisterXiFengCiLeiMesh(lei);
        if (key is null)
        {
            // No table at all and a table of empty lists both count as nothing kept.
            Assert.True(loader.xifengci_Leis is null || loader.xifengci_Leis.Values.All(l => l.Count == 0));
            return;
        }
        Assert.Equal([lei], loader.xifengci_Leis![key]);
    }
}
