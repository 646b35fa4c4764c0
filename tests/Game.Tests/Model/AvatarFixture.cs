using System.Reflection;
using CharacterMaker;
using Engine;
using TQ.Entites;
using TQ.FwGame;

namespace Game.Tests.Model;

/// <summary>
/// The model content plus the sample avatar of physique 1001: its skeleton and five parts (glTF from the character
/// maker, the head with two blend shapes), a second arm, a skinned shadow, the crowd shadow "limit_shadow", an
/// eyeball of two eyes, arm effects "fxA" and "fxB" (numbers 1 to 4), the badge and weapons 5001 and 5002 with a mark
/// at their "HP_weapon_R" point, 5001 with level materials.
/// </summary>
public abstract class AvatarFixture : ModelFixture
{
    protected override void WriteMoreContent()
    {
        Write(BundleBuilder.BuildRules.FileName, Rules + "\n" + """
            effect/*         folder
            models           files
            textures         files
            """);
        Write("models/avatar/1001_skeleton.gltf", AvatarGltf.Skeleton());
        Write("character/1001/prefabs/1001_skeleton.prefab", Template("1001_skeleton", "1001_skeleton", animated: true));
        foreach (var part in AvatarGltf.Parts.Keys)
        {
            Write($"models/avatar/1001_1_{part}.gltf", AvatarGltf.Part(part));
            Write($"character/1001/prefabs/1001_1_{part}.prefab", Template($"1001_1_{part}", $"1001_1_{part}", id: 1));
        }
        // The head brings a spring chain of its own, rooted at a bone of the skeleton's name, with one exclusion.
        Write("character/1001/prefabs/1001_1_head.prefab", Template("1001_1_head", "1001_1_head", id: 1, children: """
            , "children": [ { "name": "Bip001 Head", "components": [ { "type": "SpringBone", "fields": { "stiffness": 0.3, "radius": 0.07 } } ],
                "children": [ { "name": "Ponytail" } ] } ]
            """));
        Write("models/avatar/1001_2_hand.gltf", AvatarGltf.Part("hand", 2, AvatarGltf.GlovedHand));
        Write("character/1001/prefabs/1001_2_hand.prefab", Template("1001_2_hand", "1001_2_hand", id: 2));
        Write("character/1001/prefabs/1001_shadow.prefab", """{ "root": { "name": "1001_shadow", "components": [ { "type": "SkinnedMeshRenderer" } ] } }""");
        Write("character/1001/prefabs/limit_shadow.prefab", """{ "root": { "name": "limit_shadow", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }""");
        Write("character/1001/prefabs/1001_1_eyeball.prefab", """
            { "root": { "name": "1001_1_eyeball", "children": [
                { "name": "EyeL", "transform": { "position": [0.05, 0, 0.1] }, "children": [ { "name": "BallL", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } ] },
                { "name": "EyeR", "transform": { "position": [-0.05, 0, 0.1] }, "children": [ { "name": "BallR", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } ] } ] } }
            """);
        foreach (var fx in new[] { "fxA", "fxB" })
            foreach (var part in new[] { "arm", "leg" })
                for (int n = 1; n <= 4; n++)
                    Write($"effect/prefabs/model/{fx}_{part}_{n}.prefab", $$"""{ "root": { "name": "{{fx}}_{{part}}_{{n}}", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }""");
        Write("effect/prefabs/model/ModEff_union.prefab", """{ "root": { "name": "ModEff_union", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }""");
        // Weapon 5001's blade wears "5001_0" (red), whose level 2 is green (no level 1); 5002's wears "plain" (blue), of no levels.
        foreach (var (id, worn) in new[] { (5001, "5001_0"), (5002, "plain") })
            Write($"item/{id}/prefabs/{id}.prefab", $$"""
                { "root": { "name": "{{id}}", "components": [ { "type": "Animator" } ], "children": [
                    { "name": "Blade", "components": [ { "type": "MeshRenderInfo" },
                      { "type": "ModelInstance", "fields": { "model": { "asset": "models/item5001.gltf:item5001" }, "material": { "asset": "item/{{id}}:{{worn}}" } } } ] },
                    { "name": "HP_weapon_R", "transform": { "position": [0, 0.1, 0] } } ] } }
                """);
        Write("models/item5001.gltf", MonsterGltf.Item("item5001"));
        Write("item/5001/5001_0.mat", """{ "shader": "Char", "colors": { "_Color": [1, 0, 0, 1] } }""");
        Write("item/5001/5001_2.mat", """{ "shader": "Char", "colors": { "_Color": [0, 1, 0, 1] } }""");
        Write("item/5002/plain.mat", """{ "shader": "Char", "colors": { "_Color": [0, 0, 1, 1] } }""");
        Write("character/1001/ani/1001_ani.controller", """
            { "parameters": [ { "name": "isFly", "type": "Bool" }, { "name": "flyStartReady", "type": "Trigger" }, { "name": "flyStart", "type": "Trigger" },
                { "name": "lookAt_weight", "type": "Float" }, { "name": "lookAt_around", "type": "Float" } ],
              "layers": [
                { "name": "Base", "defaultState": "idle", "states": [ { "name": "idle", "clip": "models/avatar/1001_skeleton.gltf:idle" } ] },
                { "name": "LookAtLayer", "defaultState": "look", "states": [ { "name": "look" } ] },
                { "name": "SkillLayer", "defaultState": "empty", "states": [ { "name": "empty" }, { "name": "slash" } ] } ] }
            """);
        Write("item/5001/ani/5001_ani.controller", """
            { "parameters": [ { "name": "skill_break", "type": "Trigger" } ],
              "layers": [ { "name": "Base", "defaultState": "rest", "states": [ { "name": "rest" } ] },
                { "name": "SkillLayer", "defaultState": "empty", "states": [ { "name": "empty" }, { "name": "slash" } ] } ] }
            """);
        // The parts' enhancement level 0 material, by the glTF material's name.
        Write("character/1001/1/materials/1001_1_0.mat", """{ "shader": "Char" }""");
        Write("character/1001/2/materials/1001_2_0.mat", """{ "shader": "Char" }""");
        Write("character/1001/materials/1001_1_base.mat", """{ "shader": "Char" }""");
        Write("character/1001/materials/1001_2_base.mat", """{ "shader": "Char" }""");
        Write("textures/readme.txt", "masks");
        var repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Client.sln"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'))!;
        File.Copy(Path.Combine(repo, "content/assets/textures/stone.png"), Path.Combine(Engine.Root, "content/textures/mask_a.png"), true);
        Write("shader/materials/glow.mat", """{ "shader": "Char" }""");
    }

    /// <summary>A template carrying its glTF model; a part (model id <paramref name="id"/>) wears "1001_{id}_base", whose level materials are "1001_{id}_{level}".</summary>
    static string Template(string name, string model, bool animated = false, int id = 0, string children = "") => $$"""
        { "root": { "name": "{{name}}", "components": [ { "type": "MeshRenderInfo" },
            { "type": "ModelInstance", "fields": { "model": { "asset": "models/avatar/{{model}}.gltf:{{model}}" }, "animated": {{(animated ? "true" : "false")}}{{(id > 0 ? $$""", "material": { "asset": "character/1001/materials/1001_{{id}}_base.mat" }""" : "")}} } } ]{{children}} } }
        """;

    protected const string Avatar = "physique = 1001, body = 1, head = 1, arm = 1, leg = 1, foot = 1";

    /// <summary>A monster entity dressed as an avatar by "MODEL_CHANGED" with <paramref name="modelInfo"/>, settled.</summary>
    protected MovableEntity Avatared(string modelInfo = Avatar, long id = 101)
    {
        var m = Monster(id);
        Change(m, modelInfo, id);
        return m;
    }

    protected void Change(MovableEntity m, string modelInfo, long id = 101)
    {
        Lua($"send('MODEL_CHANGED', {{ id = {id}, modelInfo = {{ {modelInfo} }} }})");
        Settle(m.modelView!);
    }

    protected static AvatarModelLoader AvatarOf(MovableEntity m) => m.modelView!.avatarModel!;

    /// <summary>The scheduler's waiting records, in order.</summary>
    protected static IEnumerable<TaskQueuedScheduler.Task> Waiting(TaskQueuedScheduler queue) =>
        (Queue<TaskQueuedScheduler.Task>)typeof(TaskQueuedScheduler).GetField("taskQueue", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(queue)!;

    protected static bool Under(Transform t, string boneName) => t.parent?.name == boneName;
}
