using System.Numerics;

namespace Engine;

/// <summary>
/// A seeded random sequence (xorshift128) whose whole state can be saved and put back, so a replayed run draws the
/// same values. <see cref="Random"/> holds the world's shared one; systems that must not disturb it own their own.
/// </summary>
public sealed class RandomSequence
{
    uint _x, _y, _z, _w;

    public RandomSequence(int seed) => InitState(seed);

    /// <summary>A sequence seeded from the clock.</summary>
    public RandomSequence() : this(Environment.TickCount) { }

    /// <summary>The four words of the sequence's state.</summary>
    public record struct State(uint x, uint y, uint z, uint w);

    public State state
    {
        get => new(_x, _y, _z, _w);
        set
        {
            (_x, _y, _z, _w) = (value.x, value.y, value.z, value.w);
            if ((_x | _y | _z | _w) == 0) _w = 1;
        }
    }

    public void InitState(int seed)
    {
        // Spread the seed over the four words (splitmix32), so nearby seeds give unrelated sequences.
        uint s = (uint)seed;
        _x = Mix(ref s); _y = Mix(ref s); _z = Mix(ref s); _w = Mix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    static uint Mix(ref uint s)
    {
        uint z = s += 0x9E3779B9;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        (_x, _y, _z) = (_y, _z, _w);
        return _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
    }

    /// <summary>A value in [0, 1].</summary>
    public float value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A value in [min, max] (either order).</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [min, max), or min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1) return p;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f) return p / l;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1) return p;
            }
        }
    }

    /// <summary>A rotation drawn evenly over all rotations (three uniform values through Shoemake's construction).</summary>
    public Quaternion rotationUniform
    {
        get
        {
            float u1 = value, u2 = value * MathF.Tau, u3 = value * MathF.Tau;
            float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
