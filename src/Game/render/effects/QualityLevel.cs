namespace TQ.FwGame;

/// <summary>The graphic quality levels, also the meaning of the stored setting "performanceLevel".</summary>
public enum QualityLevel
{
    VeryHigh = 1,
    High = 2,
    Middle = 3,
    Low = 4,
    VeryLow = 5,
}
