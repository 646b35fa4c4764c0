using Engine;
using Engine.Animation;

namespace TQ.Utility;

/// <summary>Carries a curve set in the object's template for the scripts to evaluate.</summary>
public class AnimationData : Script
{
    public AnimationCurve curve = new();
}
