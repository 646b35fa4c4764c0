using System.Numerics;
using CharacterMaker;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Tests.Assets;

namespace Engine.Tests.Animation;

/// <summary>The generated sample character: imported by the bundle builder, instantiated as a template, played by its controller.</summary>
public sealed class CharacterModelTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("character.gltf")]
    [InlineData("mount.gltf")]
    public void SampleFile_IsWhatTheGeneratorWrites(string file)
    {
        var written = file == "mount.gltf" ? CharacterGltf.WriteMount() : CharacterGltf.Write();
        Assert.Equal(written, File.ReadAllText(ContentFixture.FixturePath(file)));
    }

    [Fact]
    public void Template_BuildsTheSkeletonHangPointsSkinnedBodyAndClips()
    {
        var character = new SampleCharacter(_engine);
        Assert.Equal(["idle", "walk", "run", "attack", "jump", "swim", "fly", "ride", "skill"], character.model.clips.Select(c => c.name));
        var (root, _, body) = character.Spawn(Vector3.Zero);

        var head = root.transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Head");
        Assert.NotNull(head);
        Assert.NotNull(head.Find("HP_head1"));
        Assert.NotNull(root.transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine/HP_Effect_body_0"));
        Assert.Equal(new Vector3(0, 1.7f, 0), head.position);

        Assert.Equal(12, body.bones.Length);
        Assert.Equal("Bip001 Head", body.bones[3]!.name);
        Assert.Same(root.transform.Find("Bip001"), body.rootBone);
        Assert.Single(body.sharedMaterials);
        var mesh = (Mesh)body.sharedMesh!;
        Assert.Equal(1, mesh.blendShapeCount);
        Assert.Equal("Fat", mesh.GetBlendShapeName(0));

        var second = character.model.Instantiate();
        var secondBody = second.transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(body.sharedMesh, secondBody.sharedMesh);
        Assert.Same(body.sharedMaterials[0], secondBody.sharedMaterials[0]);
        Assert.NotSame(body.bones[0], secondBody.bones[0]);
    }

    [Fact]
    public void Controller_CyclesIdleWalkAttackThroughTheFrameLoop()
    {
        var (root, animator, _) = new SampleCharacter(_engine).Spawn(Vector3.Zero);
        var thigh = root.transform.Find("Bip001/Bip001 Pelvis/Bip001 L Thigh")!;
        _engine.Step(30);
        Assert.Equal("idle", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0, animator.GetLayerIndex("Base Layer"));
        Assert.Equal(1, animator.GetLayerIndex("FlyLayer"));
        foreach (var name in new[] { "moving", "isFly", "inCombat", "attack", "flyUpDownWeight", "stop_begLife" })
            Assert.Contains(animator.parameters, p => p.name == name);

        animator.SetBool("moving", true);
        _engine.Step(20);
        Assert.Equal("walk", animator.GetCurrentAnimatorStateInfo(0).name);
        var swing = thigh.localRotation;
        _engine.Step(10);
        Assert.True(Quaternion.Dot(swing, thigh.localRotation) < 0.999f, "the walk swings the thigh");

        animator.SetTrigger("attack");
        _engine.Step(10);
        Assert.Equal("attack", animator.GetCurrentAnimatorStateInfo(0).name);
        animator.SetBool("moving", false);
        _engine.Step(60);
        Assert.Equal("idle", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void ControllerBlendTree_NamesModelClips_ThatTheBuilderResolves()
    {
        const string json = """
            { "parameters": [ { "name": "moveSpeed", "type": "Float", "defaultValue": 0 } ],
              "layers": [ { "name": "Base Layer", "defaultState": "move", "blending": "Override",
                "states": [ { "name": "move", "blendTree": { "parameter": "moveSpeed", "children": [
                    { "clip": "models/character.gltf:run", "threshold": 4 }, { "clip": "models/character.gltf:walk", "threshold": 1 } ] } } ] } ] }
            """;
        var character = new SampleCharacter(_engine.Root, ("mover", json));
        var controller = character.anim.LoadAsset<AnimatorController>("mover")!;
        var tree = controller.layers[0].states[0].blendTree!;
        Assert.Equal(["walk", "run"], tree.children.Select(c => c.clip.name));
        Assert.Same(character.model.GetClip("walk"), tree.children[0].clip);
        Assert.Equal(2, controller.animationClips.Length);

        var root = character.model.Instantiate();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.SetFloat("moveSpeed", 2.5f);
        _engine.Step();
        Assert.Equal((1.2f + 0.6f) / 2, animator.GetCurrentAnimatorStateInfo(0).length, 4);
    }

    [Fact]
    public void BlendShapeWeight_MovesTheTorsoVertices_AndOnlyThem()
    {
        var (_, _, body) = new SampleCharacter(_engine).Spawn(Vector3.Zero);
        var rest = body.drawnMesh!.vertices.ToArray();
        using var log = new LogCapture();
        body.SetBlendShapeWeight(3, 50);
        Assert.Single(log.Warnings);

        body.SetBlendShapeWeight(0, 100);
        Assert.Equal(100, body.GetBlendShapeWeight(0));
        var fat = body.drawnMesh!.vertices;
        var moved = Enumerable.Range(0, rest.Length).Where(i => rest[i] != fat[i]).ToArray();
        Assert.Equal(24, moved.Length);   // the torso box's corners
        Assert.All(moved, i => Assert.True(MathF.Abs(fat[i].X) > MathF.Abs(rest[i].X)));

        body.SetBlendShapeWeight(0, 0);
        Assert.Equal(rest, body.drawnMesh!.vertices);
    }
}
