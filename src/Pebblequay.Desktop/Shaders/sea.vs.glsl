#version 330
in vec3 vertexPosition;

uniform mat4 uModel;
uniform mat4 uViewProj;
uniform float uWaveHeight;
uniform float uTimeSea;

out vec3 vWorldPos;
out vec3 vNormal;
out float vFog;

#include "fog.glsl"

// Three long, slow swells; their sum and slope.
vec3 swell(vec2 p)
{
    vec2 d1 = normalize(vec2(1.0, 0.35)), d2 = normalize(vec2(-0.4, 1.0)), d3 = normalize(vec2(0.7, -0.8));
    float k1 = 0.21, k2 = 0.29, k3 = 0.37;
    float a1 = dot(d1, p) * k1 + uTimeSea * 0.9;
    float a2 = dot(d2, p) * k2 + uTimeSea * 1.1;
    float a3 = dot(d3, p) * k3 + uTimeSea * 1.4;
    float h = sin(a1) * 0.5 + sin(a2) * 0.3 + sin(a3) * 0.2;
    vec2 g = d1 * cos(a1) * 0.5 * k1 + d2 * cos(a2) * 0.3 * k2 + d3 * cos(a3) * 0.2 * k3;
    return vec3(h, g);
}

void main()
{
    vec4 wp = uModel * vec4(vertexPosition, 1.0);
    vec3 s = swell(wp.xz);
    wp.y += s.x * uWaveHeight;
    vWorldPos = wp.xyz;
    vFog = fogFactor(wp.xyz);
    vNormal = normalize(vec3(-s.y * uWaveHeight, 1.0, -s.z * uWaveHeight));
    gl_Position = uViewProj * wp;
}
