using System.Numerics;
using Engine;

namespace TQ.Render.Scene;

/// <summary>
/// Rocks a boat about x and z and bobs it up and down round where it started, by sines of the time since the game
/// started; <see cref="CanWave"/> stops every boat of the world at once.
/// </summary>
public sealed class WaveBoat : Script
{
    sealed class Switch { public bool on = true; }

    public static bool CanWave { get => World.Current.GetSystem<Switch>().on; set => World.Current.GetSystem<Switch>().on = value; }

    public Transform? boat;
    public Vector3 speed;
    public Vector3 amplitude;
    public Vector3 position { get; private set; }
    Vector3 rotate, position2;

    protected override void OnStart()
    {
        boat ??= transform;
        position = position2 = boat.position;
    }

    protected override void OnUpdate()
    {
        if (!CanWave || !boat.IsAlive()) return;
        float t = Time.time;
        rotate = new Vector3(MathF.Sin(t * speed.X) * amplitude.X, boat!.eulerAngles.Y, MathF.Sin(t * speed.Y) * amplitude.Y);
        boat.eulerAngles = rotate;
        position2 = new Vector3(position.X, position.Y + MathF.Cos(t * speed.Z) * amplitude.Z, position.Z);
        boat.position = position2;
    }
}
