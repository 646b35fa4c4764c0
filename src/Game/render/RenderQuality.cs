using Engine;

namespace TQ.FwGame;

/// <summary>The render quality level the whole game draws at; as a component on a camera it applies a level there.</summary>
public class RenderQuality : Script
{
    public static int GlobalQualityLevel;

    /// <summary>The level this component last applied.</summary>
    public int appliedLevel { get; private set; } = -1;

    public virtual void ApplyQuality(int level) => appliedLevel = level;
}
