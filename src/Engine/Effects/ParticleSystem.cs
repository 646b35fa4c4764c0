using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Effects;

/// <summary>Where particles live once born: in the system's own object (they move with it) or in the world.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// A CPU particle system that draws its particles as camera-facing quads in one instanced draw, in the transparent
/// queue unless its material says otherwise. It emits at <see cref="rateOverTime"/> and in <see cref="bursts"/>
/// over cycles of <see cref="duration"/> seconds from its <see cref="shape"/>, ages particles on game time times
/// <see cref="simulationSpeed"/>, pulls them by gravity and sizes and colours them over their lifetime. It plays
/// when its object becomes active (when <see cref="playOnAwake"/>) and stops and clears when the object goes
/// inactive, so a pooled effect starts afresh on every spawn. The particle simulation registers with the world's
/// <see cref="ParticleSimulation"/>, which steps every system after the late updates.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 1;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startLifetime = 1;
    public float startSpeed = 5;
    public float startSize = 1;
    public Color startColor = Color.white;
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public float simulationSpeed = 1;
    public int maxParticles = 1000;
    public float rateOverTime = 10;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = new();
    /// <summary>Size multiplier over the particle's life (0..1); none keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Colour multiplier over the particle's life (0..1); none keeps the start colour.</summary>
    public ColorGradient? colorOverLifetime;
    public int randomSeed;
    /// <summary>The material drawn with; none draws with the engine's default particle material.</summary>
    public Material? material;

    Particle[] _particles = [];
    int _count;
    Matrix4x4[] _matrices = [];
    Vector4[] _colors = [];
    int _drawn;
    readonly PropertyBlock _block = new();
    RandomSequence? _random;
    float _time, _emitCarry;
    Vector3 _gravity;
    bool _playing, _emitting, _wasActive;

    public ParticleSystem()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
        World.Current.GetSystem<ParticleSimulation>().Add(this);
    }

    /// <summary>True from Play until it has stopped emitting and its last particle has died.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    public void Play()
    {
        if (!_emitting) { _time = 0; _emitCarry = 0; }
        _playing = _emitting = true;
    }

    /// <summary>Stops emitting; the live particles play out unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var origin = simulationSpace == ParticleSimulationSpace.World ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count && _count < maxParticles; i++) Spawn(origin);
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; gives how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>
    /// Makes the live particles the given ones (at most <see cref="maxParticles"/>); a particle whose remaining
    /// lifetime is 0 or less (a caller writes −1) is dropped at once.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        EnsureCapacity();
        int n = Math.Min(particles.Length, maxParticles);
        _count = 0;
        for (int i = 0; i < n; i++)
            if (particles[i].remainingLifetime > 0) _particles[_count++] = particles[i];
    }

    void EnsureCapacity()
    {
        int max = Math.Max(0, maxParticles);
        if (_particles.Length == max) return;
        Array.Resize(ref _particles, max);
        _matrices = new Matrix4x4[max];
        _colors = new Vector4[max];
        _count = Math.Min(_count, max);
        // Set per draw, so the shader's switch goes back to off for the next material that shares its program.
        _block.SetFloat("_UseInstanceColor", 1);
        _block.SetVectorArray("instanceColor", _colors);
        SetPropertyBlock(_block);
    }

    RandomSequence RandomValues => _random ??= new RandomSequence(randomSeed != 0 ? randomSeed : InstanceId);

    /// <summary>Plays on activation and stops and clears on deactivation; then one step of <paramref name="deltaTime"/> game seconds.</summary>
    internal void Step(float deltaTime)
    {
        bool active = isActiveAndEnabled;
        if (active != _wasActive)
        {
            _wasActive = active;
            if (active) { if (playOnAwake && !_playing) Play(); }
            else Stop(clear: true);
        }
        if (!active || !_playing) return;
        EnsureCapacity();
        float dt = deltaTime * simulationSpeed;
        if (dt <= 0) return;
        var world = transform.localToWorldMatrix;
        var origin = simulationSpace == ParticleSimulationSpace.World ? world : Matrix4x4.Identity;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSimulationSpace.Local && Matrix4x4.Invert(world, out var toLocal))
            gravity = Vector3.TransformNormal(gravity, toLocal);

        _gravity = gravity;
        Age(dt, gravity);
        if (_emitting) Emission(dt, origin);
        if (!_emitting && _count == 0) _playing = false;
    }

    void Age(float dt, Vector3 gravity)
    {
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    void Emission(float dt, in Matrix4x4 origin)
    {
        float start = _time, end = _time + dt;
        foreach (var burst in bursts)
            if (burst.time >= start && burst.time < end) EmitAged(burst.count, end - burst.time, origin);
        _emitCarry += rateOverTime * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++) EmitAged(1, dt * (i + 0.5f) / n, origin);
        _time = end;
        if (_time < duration) return;
        if (looping)
        {
            // Bursts at the start of the next cycle fire in the part of this step that ran past its end.
            _time -= duration;
            foreach (var burst in bursts)
                if (burst.time < _time) EmitAged(burst.count, _time - burst.time, origin);
        }
        else
        {
            _emitting = false;
            _time = duration;
        }
    }

    void EmitAged(int count, float age, in Matrix4x4 origin)
    {
        for (int i = 0; i < count && _count < maxParticles; i++)
        {
            ref var p = ref Spawn(origin);
            p.remainingLifetime -= age;
            p.velocity += _gravity * age;
            p.position += p.velocity * age;
            if (p.remainingLifetime <= 0) _count--;
        }
    }

    ref Particle Spawn(in Matrix4x4 origin)
    {
        var (position, direction) = ShapePoint(RandomValues);
        ref var p = ref _particles[_count++];
        p.position = Vector3.Transform(position, origin);
        p.velocity = Vector3.TransformNormal(direction, origin) * startSpeed;
        p.startLifetime = p.remainingLifetime = startLifetime;
        p.startSize = startSize;
        p.startColor = startColor;
        return ref p;
    }

    (Vector3 position, Vector3 direction) ShapePoint(RandomSequence random)
    {
        switch (shape.shapeType)
        {
            case ParticleShapeType.Sphere:
            {
                var p = random.insideUnitSphere * shape.radius;
                return (p, p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitZ);
            }
            case ParticleShapeType.Cone:
            {
                var disc = random.insideUnitCircle;
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0, 89) * MathF.PI / 180);
                var p = new Vector3(disc * shape.radius, 0);
                return (p, Vector3.Normalize(new Vector3(disc * spread, 1)));
            }
            case ParticleShapeType.Box:
            {
                var h = shape.boxSize / 2;
                return (new Vector3(random.Range(-h.X, h.X), random.Range(-h.Y, h.Y), random.Range(-h.Z, h.Z)), Vector3.UnitZ);
            }
            case ParticleShapeType.Mesh when shape.mesh is { vertices.Length: > 0 } mesh:
                return MeshSurfacePoint(mesh, random);
            case ParticleShapeType.SkinnedMeshRenderer when shape.skinnedMeshRenderer.IsAlive() && shape.skinnedMeshRenderer!.sharedMesh is { vertices.Length: > 0 } skinned:
                return SkinnedSurfacePoint(shape.skinnedMeshRenderer, skinned, random);
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    static (Vector3, Vector3) MeshSurfacePoint(Mesh mesh, RandomSequence random)
    {
        var triangles = mesh.subMeshCount > 0 ? mesh.GetTriangles(0) : [];
        var v = mesh.vertices;
        if (triangles.Length < 3) return (v[random.Range(0, v.Length)], Vector3.UnitZ);
        int t = random.Range(0, triangles.Length / 3) * 3;
        Vector3 a = v[triangles[t]], b = v[triangles[t + 1]], c = v[triangles[t + 2]];
        float u = random.value, w = random.value;
        if (u + w > 1) { u = 1 - u; w = 1 - w; }
        var normal = Vector3.Cross(b - a, c - a);
        return (a + (b - a) * u + (c - a) * w, normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitZ);
    }

    // A point of the skinned surface as it is posed now, in this emitter's own space (Spawn moves it on from there).
    (Vector3, Vector3) SkinnedSurfacePoint(SkinnedMeshRenderer skin, ISkinnedMeshData mesh, RandomSequence random)
    {
        var bones = skin.UpdateBoneMatrices();
        var toEmitter = skin.transform.localToWorldMatrix * transform.worldToLocalMatrix;
        var triangles = mesh.subMeshCount > 0 ? mesh.GetTriangles(0) : [];
        var v = mesh.vertices;
        if (triangles.Length < 3)
        {
            int only = random.Range(0, v.Length);
            return (Vector3.Transform(SkinnedVertex(mesh, bones, only, v[only]), toEmitter), Vector3.UnitZ);
        }
        int t = random.Range(0, triangles.Length / 3) * 3;
        Vector3 a = Vector3.Transform(SkinnedVertex(mesh, bones, triangles[t], v[triangles[t]]), toEmitter);
        Vector3 b = Vector3.Transform(SkinnedVertex(mesh, bones, triangles[t + 1], v[triangles[t + 1]]), toEmitter);
        Vector3 c = Vector3.Transform(SkinnedVertex(mesh, bones, triangles[t + 2], v[triangles[t + 2]]), toEmitter);
        float u = random.value, w = random.value;
        if (u + w > 1) { u = 1 - u; w = 1 - w; }
        var normal = Vector3.Cross(b - a, c - a);
        return (a + (b - a) * u + (c - a) * w, normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitZ);
    }

    static Vector3 SkinnedVertex(ISkinnedMeshData mesh, ReadOnlySpan<Matrix4x4> bones, int i, Vector3 rest)
    {
        if (bones.Length == 0 || mesh.boneWeights.Length != mesh.vertices.Length) return rest;
        var w = mesh.boneWeights[i];
        float total = w.weight0 + w.weight1 + w.weight2 + w.weight3;
        if (total <= 0) return rest;
        var sum = Bone(bones, w.boneIndex0, w.weight0, rest) + Bone(bones, w.boneIndex1, w.weight1, rest)
            + Bone(bones, w.boneIndex2, w.weight2, rest) + Bone(bones, w.boneIndex3, w.weight3, rest);
        return sum / total;
    }

    static Vector3 Bone(ReadOnlySpan<Matrix4x4> bones, int index, float weight, Vector3 rest) =>
        (uint)index < (uint)bones.Length && weight != 0 ? Vector3.Transform(rest, bones[index]) * weight : Vector3.Zero;

    public override IMeshData? drawnMesh => _count > 0 ? BuiltInMesh.Quad : null;

    internal override bool drawsInstanced => true;
    internal override ReadOnlySpan<Matrix4x4> instanceMatrices => _matrices.AsSpan(0, _drawn);

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, default);
            var toWorld = simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            float size = 0;
            for (int i = 0; i < _count; i++)
            {
                var p = Vector3.Transform(_particles[i].position, toWorld);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                size = MathF.Max(size, _particles[i].startSize);
            }
            return Bounds.FromMinMax(min, max).Expanded(size * 2);
        }
    }

    internal override void PrepareForCamera(Camera camera)
    {
        if (material is not null && !ReferenceEquals(sharedMaterial, material)) sharedMaterial = material;
        else if (sharedMaterial is null) sharedMaterial = ParticleMaterial.Default;
        var facing = Matrix4x4.CreateFromQuaternion(camera.transform.rotation);
        var toWorld = simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.age01;
            float size = p.startSize * (sizeOverLifetime?.Evaluate(life) ?? 1);
            var color = p.startColor;
            if (colorOverLifetime is not null) color *= colorOverLifetime.Evaluate(life);
            var m = facing;
            m.M11 *= size; m.M12 *= size; m.M13 *= size;
            m.M21 *= size; m.M22 *= size; m.M23 *= size;
            m.M31 *= size; m.M32 *= size; m.M33 *= size;
            m.Translation = Vector3.Transform(p.position, toWorld);
            _matrices[i] = m;
            _colors[i] = color.ToVector4();
        }
        _drawn = _count;
    }
}
