using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A controller walking along +z over flat ground (top at y = 0) into ramps, steps and walls.</summary>
public sealed class CharacterControllerTests : IDisposable
{
    readonly TestEngine _engine = new();

    public CharacterControllerTests()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
    }

    public void Dispose() => _engine.Dispose();

    static CharacterController Controller(float stepOffset = 0.3f)
    {
        var go = new GameObject("player");
        go.transform.position = new Vector3(0, 0.05f, -5);
        var c = go.AddComponent<CharacterController>();
        c.center = new Vector3(0, 1, 0);     // feet at the object's position
        c.stepOffset = stepOffset;
        return c;
    }

    /// <summary>A ramp rising along +z at <paramref name="degrees"/>, its top face starting on the ground at z = -3.</summary>
    static void Ramp(float degrees)
    {
        float a = degrees * MathF.PI / 180f, length = 8, thickness = 0.2f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var go = new GameObject("ramp");
        go.transform.position = new Vector3(0, 0, -3) + along * (length / 2) - up * (thickness / 2);
        go.transform.rotation = rotation;
        go.AddComponent<BoxCollider>().size = new Vector3(6, thickness, length);
    }

    static void Walk(CharacterController c, int frames, float forward = 0.05f)
    {
        for (int i = 0; i < frames; i++) c.Move(new Vector3(0, -0.1f, forward));
    }

    [Fact]
    public void OnFlatGround_ItWalksGrounded_AtTheSkinAboveTheFloor()
    {
        var c = Controller();
        Walk(c, 40);
        Assert.True(c.isGrounded);
        Assert.Equal(CollisionFlags.Below, c.collisionFlags);
        Assert.Equal(-3, c.transform.position.Z, 2);
        Assert.Equal(c.skinWidth, c.transform.position.Y, 0.005f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(60f, false)]
    public void Ramp_IsClimbedUpToTheSlopeLimit_AndRefusedBeyondIt(float degrees, bool climbed)
    {
        Ramp(degrees);
        var c = Controller();

        Walk(c, 160);

        var p = c.transform.position;
        if (climbed)
        {
            Assert.True(p.Z > 0, $"stopped at z {p.Z}");
            // Standing on the ramp: the feet are about as high as the ramp under them.
            float surface = (p.Z + 3) * MathF.Tan(degrees * MathF.PI / 180f);
            Assert.InRange(p.Y, surface - 0.35f, surface + 0.35f);
            Assert.True(c.isGrounded);
        }
        else
        {
            Assert.True(p.Z < -3, $"went up to z {p.Z}");
            Assert.True(p.Y < 0.1f, $"climbed to y {p.Y}");
            Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
            Assert.True(c.isGrounded);
        }
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.2f, false)]
    public void StepOfThirtyCentimetres_IsClimbedOnlyWithAHighEnoughStepOffset(float stepOffset, bool climbed)
    {
        var step = new GameObject("step");
        step.transform.position = new Vector3(0, 0.15f, 0);
        step.AddComponent<BoxCollider>().size = new Vector3(6, 0.3f, 4);
        var c = Controller(stepOffset);

        Walk(c, 120);

        var p = c.transform.position;
        if (climbed)
        {
            Assert.True(p.Z > -1, $"stopped at z {p.Z}");
            Assert.Equal(0.3f + c.skinWidth, p.Y, 0.02f);
        }
        else
        {
            // The round bottom rests against the step's edge: its centre (0.5 + skin up) stays 0.5 + skin from the edge.
            float reach = 0.5f + c.skinWidth, rise = reach - 0.3f;
            Assert.Equal(-2 - MathF.Sqrt(reach * reach - rise * rise), p.Z, 0.01f);
            Assert.Equal(c.skinWidth, p.Y, 0.02f);
            Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
        }
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void OnAHeightField_ItFollowsTheGroundUpAGentleRise()
    {
        var hill = new GameObject("hill");
        hill.transform.position = new Vector3(-5, 0.001f, -6);
        var heights = new float[11 * 11];
        for (int z = 0; z < 11; z++)
            for (int x = 0; x < 11; x++) heights[z * 11 + x] = z * 0.1f;    // rises 0.1 per metre along z
        hill.AddComponent<HeightFieldCollider>().SetHeights(11, 11, heights, 1);
        var c = Controller();

        Walk(c, 100);

        // Sliding along the rise keeps a little less of the forward motion than on the flat.
        var p = c.transform.position;
        Assert.InRange(p.Z, -0.1f, 0.001f);
        Assert.Equal(0.6f + 0.1f * p.Z + c.skinWidth, p.Y, 0.03f);
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void WallAtAnAngle_IsSlidAlong_NotStoppedAt()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 1, -2);
        wall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 2, 0.2f);
        var c = Controller();

        Walk(c, 100);

        var p = c.transform.position;
        // The wall turned 45° about y faces back along -x and -z: moving into it slides towards -x.
        Assert.True(p.X < -1, $"did not slide: x {p.X}");
        Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Ceiling_StopsARise_AndSetsAbove()
    {
        var ceiling = new GameObject("ceiling");
        ceiling.transform.position = new Vector3(0, 2.6f, -5);
        ceiling.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var c = Controller();

        var flags = c.Move(new Vector3(0, 1, 0));

        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.Equal(2.5f - 2 - c.skinWidth, c.transform.position.Y, 0.01f);
    }
}
