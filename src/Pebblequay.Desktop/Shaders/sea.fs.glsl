#version 330
// SHADOWED: built with the sun's shadow on the water, or without it when shadows are off.
in vec3 vWorldPos;
in vec3 vNormal;
in float vFog;

uniform vec3 uSeaColor;        // linear
uniform float uTimeSea;

out vec4 fragColor;

#include "common.glsl"

void main()
{
    // Small ripples on top of the swell, in the normal only.
    vec2 p = vWorldPos.xz;
    vec2 r = vec2(sin(p.x * 1.3 + p.y * 0.4 + uTimeSea * 1.7), cos(p.y * 1.1 - p.x * 0.5 + uTimeSea * 1.5)) * 0.08;
    vec3 N = normalize(vNormal + vec3(r.x, 0.0, r.y));
    vec3 V = normalize(uCameraPos - vWorldPos);
    vec3 L = -uSunDir;
    float ndv = max(dot(N, V), 0.0);
    float f1 = 1.0 - ndv;
    float f2 = f1 * f1;
    float fres = 0.08 + 0.92 * f2 * f2;
#if SHADOWED
    float sun = sunVisibility(vWorldPos, vec3(0.0, 1.0, 0.0));
#else
    float sun = 1.0;
#endif
    vec3 deep = uSeaColor * 0.55;
    vec3 body = mix(uSeaColor, deep, clamp(ndv, 0.0, 1.0)) * (uAmbientSky * 0.7 + uSunColor * max(dot(N, L), 0.0) * 0.5 * sun);
    vec3 refl = skyGradient(reflect(-V, N));
    vec3 H = normalize(L + V);
    float glint = pow(max(dot(N, H), 0.0), 220.0) * 2.5 * sun;
    vec3 c = mix(body, refl, fres * 0.6) + uSunColor * glint;
    c = applyFog(c, vFog, 1.0);
    fragColor = vec4(toDisplay(c), 1.0);
}
