using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Tests.Assets;

namespace Engine.Tests.Animation;

/// <summary>The sample character of content/assets (model and controller) built by the real bundle builder and loaded.</summary>
internal sealed class SampleCharacter
{
    public SampleCharacter(TestEngine engine) : this(engine.Root) { }

    /// <summary>Builds the sample character's bundles, with more controllers of the anim folder when given (name, JSON).</summary>
    public SampleCharacter(string root, params (string name, string json)[] controllers)
    {
        var content = new ContentFixture(root, "models files\nanim folder\n")
            .Copy("character.gltf", "models/character.gltf")
            .Copy("character.controller", "anim/character.controller");
        foreach (var (name, json) in controllers) content.Text($"anim/{name}.controller", json);
        content.Build();
        var models = content.Open("models/character.gltf.bundle");
        var anim = content.Open("anim.bundle");
        model = models.LoadAsset<Model>("character") ?? throw new InvalidOperationException("no model");
        controller = anim.LoadAsset<AnimatorController>("character") ?? throw new InvalidOperationException("no controller");
        this.anim = anim;
    }

    public Bundle anim { get; }

    public Model model { get; }
    public AnimatorController controller { get; }

    /// <summary>An instance with an animator playing the controller.</summary>
    public (GameObject root, Animator animator, SkinnedMeshRenderer body) Spawn(System.Numerics.Vector3 position)
    {
        var root = model.Instantiate(position, System.Numerics.Quaternion.Identity);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (root, animator, root.transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!);
    }
}
