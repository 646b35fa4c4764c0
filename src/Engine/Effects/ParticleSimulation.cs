namespace Engine.Effects;

/// <summary>The world's particle systems and trails, stepped together after the late updates on game time.</summary>
public sealed class ParticleSimulation
{
    readonly List<ParticleSystem> _systems = new();
    readonly List<TrailRenderer> _trails = new();

    public ParticleSimulation() => World.Current.Hooks.AfterLateUpdate.Add(Step);

    internal void Add(ParticleSystem system) => _systems.Add(system);
    internal void Add(TrailRenderer trail) => _trails.Add(trail);

    void Step()
    {
        float dt = Time.deltaTime;
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            var s = _systems[i];
            if (s.DestroyCompleted) { _systems[i] = _systems[^1]; _systems.RemoveAt(_systems.Count - 1); continue; }
            if (!s.IsDestroyed) s.Step(dt);
        }
        float now = Time.time;
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            var t = _trails[i];
            if (t.DestroyCompleted) { _trails[i] = _trails[^1]; _trails.RemoveAt(_trails.Count - 1); continue; }
            if (!t.IsDestroyed) t.Step(now);
        }
    }
}
