namespace Engine.Navigation;

/// <summary>
/// The agent a navigation mesh is built for: its radius (the mesh keeps that far from walls and drops), height
/// (the free space it needs above the ground), the steepest slope it walks (degrees) and the highest step it climbs,
/// and the size of the grid cells the walkable ground is sampled in.
/// </summary>
public sealed record NavMeshBuildSettings
{
    public float agentRadius { get; init; } = 0.5f;
    public float agentHeight { get; init; } = 2f;
    public float agentSlope { get; init; } = 45f;
    public float agentClimb { get; init; } = 0.4f;
    public float cellSize { get; init; } = 0.1f;

    /// <summary>The settings with every value made usable (positive sizes, a slope between 0 and 89.9 degrees).</summary>
    internal NavMeshBuildSettings Checked() => this with
    {
        agentRadius = float.IsFinite(agentRadius) ? Math.Max(agentRadius, 0) : 0.5f,
        agentHeight = float.IsFinite(agentHeight) && agentHeight > 0 ? agentHeight : 2f,
        agentSlope = float.IsFinite(agentSlope) ? Math.Clamp(agentSlope, 0, 89.9f) : 45f,
        agentClimb = float.IsFinite(agentClimb) ? Math.Max(agentClimb, 0) : 0.4f,
        cellSize = float.IsFinite(cellSize) && cellSize >= 0.01f ? cellSize : 0.1f,
    };
}
