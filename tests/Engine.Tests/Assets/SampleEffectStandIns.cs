// Stand-ins, by the names the sample effect templates use, for the game's effect components (this project does not
// reference the game); their own fields are read by the game's tests.
namespace Framework
{
    internal sealed class CustomPlayEffects : Engine.Script { }
    internal sealed class CustomPlayLight : Engine.Script { }
    internal sealed class CustomPlayTransform : Engine.Script { }
    internal sealed class RendererSortingOrder : Engine.Script { }
    internal sealed class EffectRandomRotate : Engine.Script { }
    internal sealed class LightweightParticleSystem : Engine.Script { }
    internal sealed class LightweightTRS : Engine.Script { }
    internal sealed class MatAlphaOut : Engine.Script { }
    internal sealed class MaskParticle : Engine.Script { }
    internal sealed class EffectVariableSpeed : Engine.Script { }
    internal sealed class FlowTime : Engine.Script { }
    internal sealed class UVAnimation : Engine.Script { }
    internal sealed class UvScrollAnimation : Engine.Script { }
    internal sealed class FaceToCamera : Engine.Script { }
    internal sealed class DelayPlay : Engine.Script { }
    internal sealed class Effect_Lightning_a : Engine.Script { }
    internal sealed class Effect_Lightning_b : Engine.Script { }
    internal sealed class RandomShow : Engine.Script { }
    internal sealed class DelayEx : Engine.Script { }
}

namespace Framework.Components
{
    internal sealed class EffectXiFengCi : Engine.Script { }
}
