using System.Numerics;
using Engine.Assets;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    const float Fixed = 0.02f;
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    sealed class CollisionRecorder : Script
    {
        public readonly List<string> Events = new();
        protected internal override void OnCollisionEnter(Collision c) => Events.Add("enter " + c.gameObject.name);
        protected internal override void OnCollisionExit(Collision c) => Events.Add("exit " + c.gameObject.name);
    }

    static GameObject Ground(string kind)
    {
        var go = new GameObject("ground");
        switch (kind)
        {
            case "box":
                go.transform.position = new Vector3(0, -0.5f, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
                break;
            case "mesh":
                var mesh = new Mesh("ground") { vertices = [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10)] };
                mesh.triangles = [0, 1, 2, 0, 2, 3];
                go.AddComponent<MeshCollider>().sharedMesh = mesh;
                break;
            default:
                go.transform.position = new Vector3(-10, 0, -10);
                go.AddComponent<HeightFieldCollider>().SetHeights(21, 21, new float[21 * 21], 1);
                break;
        }
        return go;
    }

    static (GameObject go, Rigidbody body) Monster(string shape, Vector3 at)
    {
        var go = new GameObject("monster");
        go.transform.position = at;
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsule": go.AddComponent<CapsuleCollider>(); break;     // 2 tall, radius 0.5, centred on the object
            default: go.AddComponent<BoxCollider>(); break;
        }
        return (go, go.AddComponent<Rigidbody>());
    }

    static float Bottom(string shape) => shape == "capsule" ? 1f : 0.5f;

    [Theory]
    [InlineData("sphere", "box")]
    [InlineData("capsule", "box")]
    [InlineData("box", "box")]
    [InlineData("capsule", "mesh")]
    [InlineData("capsule", "height field")]
    public void BodyDroppedFromFiveMetres_FallsAndRestsOnTheGround(string shape, string ground)
    {
        Ground(ground);
        var (go, body) = Monster(shape, new Vector3(1, 5 + Bottom(shape), 2));

        // After 0.6 s of free fall it has dropped about 1.77 m.
        _engine.Step(30, Fixed);
        Assert.InRange(go.transform.position.Y, Bottom(shape) + 5 - 1.9f, Bottom(shape) + 5 - 1.6f);
        _engine.Step(100, Fixed);

        Assert.Equal(Bottom(shape), go.transform.position.Y, 0.01f);
        Assert.Equal(1, go.transform.position.X, 3);
        Assert.True(body.velocity.Length() < 0.3f);
        _engine.Step(50, Fixed);
        Assert.Equal(Bottom(shape), go.transform.position.Y, 0.01f);
    }

    [Fact]
    public void Landing_TellsBothObjectsOnce_AndLeavingTellsExitOnce()
    {
        var ground = Ground("box");
        var groundEvents = ground.AddComponent<CollisionRecorder>();
        var (go, body) = Monster("sphere", new Vector3(0, 2, 0));
        var monsterEvents = go.AddComponent<CollisionRecorder>();

        _engine.Step(80, Fixed);
        Assert.Equal(["enter ground"], monsterEvents.Events);
        Assert.Equal(["enter monster"], groundEvents.Events);

        body.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        _engine.Step(5, Fixed);
        Assert.Equal(["enter ground", "exit ground"], monsterEvents.Events);
        Assert.Equal(["enter monster", "exit monster"], groundEvents.Events);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Impulse, 0.4f)]
    [InlineData(ForceMode.Acceleration, 2f * Fixed)]
    [InlineData(ForceMode.Force, 2f * Fixed / 5)]
    public void AddForce_ChangesVelocityByItsMode_VelocityChangeIgnoringMass(ForceMode mode, float expected)
    {
        var (_, body) = Monster("sphere", new Vector3(0, 10, 0));
        body.mass = 5;
        body.useGravity = false;
        body.AddForce(new Vector3(0, 0, 2), mode);
        _engine.Step(1, Fixed);
        Assert.Equal(expected, body.velocity.Z, 4);
    }

    [Fact]
    public void KinematicBody_StaysWhereItIsPut_AndBlocksDynamicOnes()
    {
        var (platform, kinematic) = Monster("box", new Vector3(0, 0, 0));
        platform.name = "platform";
        platform.GetComponent<BoxCollider>()!.size = new Vector3(4, 1, 4);
        kinematic.isKinematic = true;
        var (falling, _) = Monster("sphere", new Vector3(0, 3, 0));

        _engine.Step(100, Fixed);

        Assert.Equal(Vector3.Zero, platform.transform.position);
        Assert.Equal(1f, falling.transform.position.Y, 0.01f);
    }

    [Fact]
    public void CrowdFallingTogether_AllRest_AndFallAsleep()
    {
        Ground("box");
        var crowd = Enumerable.Range(0, 20).Select(i => Monster("capsule", new Vector3(i % 5 * 1.5f, 2 + i * 0.1f, i / 5 * 1.5f))).ToList();

        _engine.Step(150, Fixed);

        Assert.All(crowd, m => Assert.Equal(1f, m.go.transform.position.Y, 0.01f));
        Assert.All(crowd, m => Assert.True(m.body.isSleeping));
    }

    [Theory]
    [InlineData("support destroyed")]
    [InlineData("support moved")]
    [InlineData("support disabled")]
    [InlineData("body moved")]
    [InlineData("velocity set")]
    public void SleepingBody_WakesWhenItsStateOrItsSupportChanges(string change)
    {
        Ground("box");
        var shelf = new GameObject("shelf");
        shelf.transform.position = new Vector3(0, 2, 0);
        var shelfBox = shelf.AddComponent<BoxCollider>();
        var (go, body) = Monster("sphere", new Vector3(0, 3, 0));
        _engine.Step(60, Fixed);
        Assert.True(body.isSleeping);
        Assert.Equal(3f, go.transform.position.Y, 0.01f);

        switch (change)
        {
            case "support destroyed": EngineObject.Destroy(shelf); break;
            case "support moved": shelf.transform.position = new Vector3(5, 2, 0); break;
            case "support disabled": shelfBox.enabled = false; break;
            case "body moved": go.transform.position = new Vector3(3, 3, 0); break;
            default: body.velocity = new Vector3(3, 0, 0); break;
        }
        _engine.Step(100, Fixed);

        Assert.Equal(0.5f, go.transform.position.Y, 0.01f);
    }

    [Fact]
    public void DynamicBodySpawnedPartlyInTheGround_IsPushedOut()
    {
        Ground("box");
        var (go, _) = Monster("sphere", new Vector3(0, 0.3f, 0));
        _engine.Step(10, Fixed);
        Assert.Equal(0.5f, go.transform.position.Y, 0.01f);
    }
}
