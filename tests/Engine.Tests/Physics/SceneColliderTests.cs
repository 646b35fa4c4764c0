using System.Numerics;
using Engine.Physics;
using Engine.Tests.Assets;

namespace Engine.Tests.Physics;

/// <summary>Colliders and bodies as a scene file gives them: their saved fields arrive, and a copy keeps them.</summary>
public sealed class SceneColliderTests : IDisposable
{
    const float Fixed = 0.02f;
    readonly TestEngine _engine = new();

    public SceneColliderTests()
    {
        var content = new ContentFixture(_engine).Text("level/field/field.scene", """
            { "objects": [
              { "name": "Ground", "transform": { "position": [0, -0.5, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "size": [20, 1, 20] } } ] },
              { "name": "Monster", "layer": 16, "transform": { "position": [0, 5, 0] },
                "components": [ { "type": "CapsuleCollider", "fields": { "radius": 0.3, "height": 1.6 } },
                                { "type": "Rigidbody" } ] },
              { "name": "Zone", "transform": { "position": [6, 0, 0] },
                "components": [ { "type": "SphereCollider", "fields": { "isTrigger": true, "radius": 2 } } ] } ] }
            """);
        content.Build();
        content.Open("level/field.bundle");
        Scenes.Load("Field");
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void MonsterFromTheScene_FallsAndRestsOnItsGround_WithItsSavedShape()
    {
        var monster = GameObject.Find("Monster")!;
        _engine.Step(120, Fixed);
        Assert.Equal(0.8f, monster.transform.position.Y, 0.01f);
    }

    [Fact]
    public void CopyOfTheMonster_KeepsItsShape_AndTheTriggerFromTheSceneIsATrigger()
    {
        var copy = EngineObject.Instantiate(GameObject.Find("Monster")!);
        copy.transform.position = new Vector3(3, 5, 0);
        Assert.Equal(0.3f, copy.GetComponent<CapsuleCollider>()!.radius);
        _engine.Step(120, Fixed);
        Assert.Equal(0.8f, copy.transform.position.Y, 0.01f);

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out var hit, 10, hitTriggers: true));
        Assert.Equal("Zone", hit.collider.name);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out hit, 10, hitTriggers: false));
        Assert.Equal("Ground", hit.collider.name);
    }
}
