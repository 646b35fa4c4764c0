using Engine;

namespace Platform.Ocean;

/// <summary>The ocean's environment parameters.</summary>
public sealed class OceanEnvironment
{
    public int blendMode;
}

/// <summary>One ocean grid: its wave shader mode and its reflection quality.</summary>
public sealed class OceanGrid
{
    public OceanWave waveParam = new();
    public OceanReflection reflParam = new();
}

public sealed class OceanWave
{
    public int shaderMode;
}

public sealed class OceanReflection
{
    public int reflectQuality;
}

/// <summary>
/// The scene's ocean: one instance with its environment block and grids, whose settings the quality switches
/// read and write. It stays the instance while its object is inactive, so it can be switched on again.
/// </summary>
public class Ocean : Script
{
    /// <summary>The last ocean of the current world that woke and is not destroyed, or none.</summary>
    public static Ocean? Singleton => World.Current.GetSystem<Instance>().ocean is { } o && o.IsAlive() ? o : null;

    public OceanEnvironment envParam = new();
    public List<OceanGrid> grids = new();

    protected override void OnWake() => World.Current.GetSystem<Instance>().ocean = this;

    protected override void OnDestroyed()
    {
        var instance = World.Current.GetSystem<Instance>();
        if (instance.ocean == this) instance.ocean = null;
    }

    sealed class Instance
    {
        public Ocean? ocean;
    }
}
