// Shared by the lit, sea, sky and particle fragment shaders: colour space, sun shadow, fog colour and sky.
#include "fog.glsl"
uniform vec3 uSunDir;          // the direction the sunlight travels
uniform vec3 uSunColor;        // linear, times the light's intensity
uniform vec3 uAmbientSky;      // linear, times the ambient intensity
uniform vec3 uAmbientGround;
uniform vec3 uSkyTop;          // linear
uniform vec3 uSkyHorizon;
uniform vec3 uFogColor;        // linear
uniform int uShadows;
uniform sampler2DShadow uShadowMap;
uniform mat4 uLightViewProj;
uniform float uShadowStrength;
uniform float uShadowNormalOffset;
uniform float uTime;

// Gamma 2 stands in for sRGB: a square and a square root per pixel instead of six powers, and on screen
// the difference is slight.
vec3 toLinear(vec3 c) { return c * c; }

// A gentle shoulder so bright highlights roll off instead of clipping flat.
vec3 toDisplay(vec3 c)
{
    vec3 over = max(c - vec3(0.8), vec3(0.0));
    c = min(c, vec3(0.8)) + over / (vec3(1.0) + over * 2.5);
    return sqrt(clamp(c, 0.0, 1.0));
}

// 1 in sunlight, 0 in full shadow. The map compares the four texels round the point and blends the answers
// bilinearly (a depth comparison with linear filtering): crisp edges without stair steps, in one lookup.
float sunVisibility(vec3 worldPos, vec3 normal)
{
    if (uShadows == 0) return 1.0;
    vec4 lp = uLightViewProj * vec4(worldPos + normal * uShadowNormalOffset, 1.0);
    vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float lit = texture(uShadowMap, vec3(p.xy, p.z - 0.0015));
    return mix(1.0, lit, uShadowStrength);
}

// The sky's gradient without the sun (reflections add their own glint).
vec3 skyGradient(vec3 dir)
{
    float h = clamp(dir.y, 0.0, 1.0);
    vec3 c = mix(uSkyHorizon, uSkyTop, sqrt(h));
    return mix(c, uFogColor, clamp(-dir.y * 4.0, 0.0, 1.0));
}

vec3 skyColor(vec3 dir)
{
    float sun = max(dot(dir, -uSunDir), 0.0);
    return skyGradient(dir) + uSunColor * (pow(sun, 600.0) * 4.0 + pow(sun, 24.0) * 0.12);
}

vec3 applyFog(vec3 c, float factor, float amount)
{
    return mix(uFogColor, c, mix(1.0, factor, amount));
}

vec3 hemisphere(vec3 n)
{
    return mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
}
