#shader SRP/Charactor
#property _Cull float 2
#property _SrcBlend float 1
#property _DstBlend float 0
#property _StencilComp float 8
#property _Stencil float 0
#property _StencilWriteMask float 255
#property _StencilReadMask float 255
#include "character_pass.glslinc"
    fragColor = vec4(colour, _Color.a);
}
#include "character_caster.glslinc"
