using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>The game's own layer names beside the engine's built-in ones; registered before any mask is taken from them.</summary>
public static class ProjectLayers
{
    public const int Ground = 8;
    public const int Particle = 9;
    public const int HUD = 10;

    public static void Register()
    {
        LayerNames.Set(Ground, KeywordStrings.Ground);
        LayerNames.Set(Particle, KeywordStrings.Particle);
        LayerNames.Set(HUD, KeywordStrings.HUD);
    }
}
