#version 330
// Built in variants, one per kind of surface (see LitVariant): a software rasteriser runs every side of a branch
// for every pixel, so each variant holds only the code its surfaces need. The variant's switches:
//   LOOK 0 standard, 1 jelly, 2 unlit, 3 gem; FUR a furry body (or one of its shells); TRANSPARENT glass and clear
//   jelly; SHIMMER a transparent body's sparkle; TEXTURED a picture on the surface; SHADOWED the sun's shadow falls on it;
//   FACETED the mesh lacks normals somewhere, so the face's own normal stands in there (gems always use it).
#ifndef LOOK
#define LOOK 0
#endif
#ifndef FUR
#define FUR 0
#endif
#ifndef TRANSPARENT
#define TRANSPARENT 0
#endif
#ifndef SHIMMER
#define SHIMMER 0
#endif
#ifndef TEXTURED
#define TEXTURED 0
#endif
#ifndef SHADOWED
#define SHADOWED 0
#endif
#ifndef FACETED
#define FACETED 0
#endif
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec4 vColor;
in float vFog;

uniform vec4 uColor;           // the material colour as authored, with alpha
uniform vec3 uEmission;        // "_EmissionColor", linear, with its breathing ("_GlowPulse") of this moment
uniform sampler2D uTexture;
// Point lights (lamps): linear colour times intensity, position, reach.
uniform int uPointCount;
uniform vec3 uPointPos[4];
uniform vec3 uPointColor[4];
uniform float uPointRange[4];

out vec4 fragColor;

#include "common.glsl"
#include "slime.glsl"

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

void main()
{
    vec4 base = uColor * vColor;
    // Texture rows are stored top first; v = 0 is the bottom of the picture.
#if TEXTURED
    base *= texture(uTexture, vec2(vUv.x, 1.0 - vUv.y));
#endif
    vec3 albedo = toLinear(base.rgb);

    // Derivatives are taken for every pixel (they need uniform control flow); the face normal serves gems
    // and meshes without normals.
#if LOOK == 3 || FACETED
    vec3 dx = dFdx(vWorldPos), dy = dFdy(vWorldPos);
#endif
    vec3 V = normalize(uCameraPos - vWorldPos);
#if FUR
    if (uShell > 0.0 && furCut(vLocalPos, uShell)) discard;
#endif
    vec3 N;
#if LOOK == 3
    N = normalize(cross(dx, dy));
    if (dot(N, V) < 0.0) N = -N;
#elif FACETED
    if (dot(vNormal, vNormal) < 1e-4)
    {
        N = normalize(cross(dx, dy));
        if (dot(N, V) < 0.0) N = -N;
    }
    else
    {
        N = normalize(vNormal);
        if (!gl_FrontFacing) N = -N;
    }
#else
    N = normalize(vNormal);
    if (!gl_FrontFacing) N = -N;
#endif
#if FUR
    N = normalize(mix(N, furNormal(N, vLocalPos), uFur));
    // Deep in the pelt it is darker; the tips catch the light.
    albedo *= mix(1.0, mix(0.5, 1.05, uShell), uFur);
#endif

    vec3 L = -uSunDir;
    float ndl = dot(N, L);
    // Past the terminator a surface is in its own shade anyway; fading the map's verdict out there hides the
    // stair steps a shadow map leaves along the shadow line of round things.
    float sun = 1.0;
#if SHADOWED
    if (ndl > -0.05) sun = mix(1.0, sunVisibility(vWorldPos, N), smoothstep(-0.05, 0.2, ndl));
#endif
    vec3 H = normalize(L + V);
    float ndh = max(dot(N, H), 0.0);
    float ndv = max(dot(N, V), 0.0);
    vec3 color;

#if LOOK == 2
    color = albedo;
#elif FUR
    {
        // Fur: soft light wrapped far round, no gloss, and the velvet sheen of hairs seen edge-on.
        float wrap = max((ndl + 0.5) / 1.5, 0.0);
        float sheen = pow(1.0 - ndv, 1.6);
        color = albedo * (hemisphere(N) * 1.1 + uSunColor * wrap * mix(0.5, 1.0, sun))
              + albedo * 0.1
              + sheen * (albedo * 0.9 + uAmbientSky * 0.25) * mix(0.6, 1.0, sun);
    }
#elif LOOK == 1
    {
        // Jelly: soft wrapped light, light glowing through, a sharp glossy highlight and a bright rim.
        float wrap = max((ndl + 0.6) / 1.6, 0.0);
        float shine = pow(ndh, 110.0) * 1.6 + pow(ndh, 18.0) * 0.12;
        float rim = pow(1.0 - ndv, 2.5);
        color = albedo * (hemisphere(N) * 1.05 + uSunColor * wrap * mix(0.55, 1.0, sun))
              + albedo * 0.18
              + uSunColor * shine * sun
              + rim * (uAmbientSky * 0.55 + albedo * 0.6);
    }
#elif LOOK == 3
    {
        // Gem: flat facets, a mirror of the sky, hard glints and facets that twinkle in turn.
        float lit = max(ndl, 0.0);
        vec3 R = reflect(-V, N);
        float fres = pow(1.0 - ndv, 2.0);
        float facet = hash(floor(N * 7.0 + 0.5));
        float twinkle = pow(max(sin(uTime * 2.3 + facet * 37.0), 0.0), 24.0);
        float shine = pow(ndh, 70.0) * 2.2;
        color = albedo * (hemisphere(N) * 0.7 + uSunColor * lit * sun * 0.75)
              + albedo * 0.3
              + skyGradient(R) * fres * 0.3
              + uSunColor * shine * sun
              + mix(albedo, vec3(1.0), 0.6) * twinkle * 0.9;
    }
#else
    {
        // Standard: a soft toy-like diffuse with a faint sheen.
        float wrap = max((ndl + 0.2) / 1.2, 0.0);
        float shine = pow(ndh, 28.0) * 0.14 * step(0.0, ndl);
        color = albedo * (hemisphere(N) + uSunColor * wrap * sun) + uSunColor * shine * sun;
    }
#endif

    // Lamps: a soft diffuse that fades smoothly to nothing at the light's reach.
#if LOOK != 2
    {
        for (int i = 0; i < uPointCount; i++)
        {
            vec3 toLight = uPointPos[i] - vWorldPos;
            float d = length(toLight);
            float fade = clamp(1.0 - d / uPointRange[i], 0.0, 1.0);
            float wrapped = max((dot(N, toLight / max(d, 1e-4)) + 0.4) / 1.4, 0.0);
            color += albedo * uPointColor[i] * wrapped * fade * fade;
        }
    }
#endif

    float alpha = base.a;
#if TRANSPARENT && LOOK != 2
    {
        // Glass and clear jelly: edges and highlights stay visible however clear the body is. A shimmering body
        // fades out whole, edges too, and only its shimmer is left.
#if SHIMMER
        float keep = base.a;
#else
        float keep = 1.0;
#endif
        float edge = pow(1.0 - ndv, 3.0) * keep;
        float glint = pow(ndh, 120.0) * sun * keep;
        color += skyGradient(reflect(-V, N)) * edge * 0.35 + uSunColor * glint * 1.5;
        alpha = clamp(alpha + edge * (1.0 - alpha) * 0.7 + glint, 0.0, 1.0);
#if SHIMMER
        float s = shimmer(vLocalPos, ndv) * (1.0 - alpha);
        color = mix(color, vec3(0.85, 0.95, 1.0) + albedo * 0.3, s / max(alpha + s, 1e-3));
        alpha = clamp(alpha + s, 0.0, 1.0);
#endif
    }
#endif

    vec3 emission = uEmission;
    color += emission;
    // Glowing surfaces cut through the fog a little.
    float fogAmount = 1.0 - clamp(max(emission.r, max(emission.g, emission.b)), 0.0, 0.6);
    color = applyFog(color, vFog, fogAmount);
    // Unlit surfaces keep their authored colour exactly; lit ones get the soft highlight shoulder.
#if LOOK == 2
    vec3 display = sqrt(clamp(color, 0.0, 1.0));
#else
    vec3 display = toDisplay(color);
#endif
    fragColor = vec4(display, alpha);
}
