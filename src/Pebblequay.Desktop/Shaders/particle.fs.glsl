#version 330
in vec2 vUv;
in vec4 vColor;
in float vFog;

out vec4 fragColor;

#include "common.glsl"

void main()
{
    // A soft round spot with a brighter core.
    float d = length(vUv * 2.0 - 1.0);
    float a = smoothstep(1.0, 0.55, d);
    if (a <= 0.003) discard;
    vec3 c = toLinear(vColor.rgb) * (1.0 + 0.35 * smoothstep(0.5, 0.0, d));
    c = applyFog(c, vFog, 1.0);
    fragColor = vec4(toDisplay(c), vColor.a * a);
}
