#shader ZR/Character
#include "character_pass.glslinc"
    fragColor = vec4(colour, 1.0);
}
#include "character_caster.glslinc"
