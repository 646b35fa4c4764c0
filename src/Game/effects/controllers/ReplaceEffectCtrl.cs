using Engine;

namespace TQ;

/// <summary>A marker that skill-effect templates carry; <see cref="isRealSkill"/> is configuration that nothing reads yet.</summary>
public class ReplaceEffectCtrl : Script
{
    public bool isRealSkill;
}
