#version 330
in vec2 vNdc;
uniform mat4 uInvViewProj;
out vec4 fragColor;

#include "common.glsl"

void main()
{
    vec4 far = uInvViewProj * vec4(vNdc, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - uCameraPos);
    vec3 c = skyColor(dir);
    // The fog thickens toward the horizon so distant islands melt into the sky.
    if (uFog != 0) c = mix(c, uFogColor, pow(1.0 - clamp(abs(dir.y) * 3.0, 0.0, 1.0), 3.0) * 0.8);
    fragColor = vec4(toDisplay(c), 1.0);
}
