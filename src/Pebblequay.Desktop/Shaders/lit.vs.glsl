#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;
uniform float uShellOffset;   // fur shells: how far along the normal this copy of the body is pushed

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;
out vec4 vColor;
out float vFog;
out vec3 vLocalPos;

#include "fog.glsl"

void main()
{
    vLocalPos = vertexPosition;
    vec4 wp = uModel * vec4(vertexPosition + vertexNormal * uShellOffset, 1.0);
    vWorldPos = wp.xyz;
    vNormal = mat3(uNormalMatrix) * vertexNormal;
    vUv = vertexTexCoord;
    vColor = vertexColor;
    vFog = fogFactor(wp.xyz);
    gl_Position = uViewProj * wp;
}
