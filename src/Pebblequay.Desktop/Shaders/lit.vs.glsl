#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;
out vec4 vColor;
out float vFog;

#include "fog.glsl"

void main()
{
    vec4 wp = uModel * vec4(vertexPosition, 1.0);
    vWorldPos = wp.xyz;
    vNormal = mat3(uNormalMatrix) * vertexNormal;
    vUv = vertexTexCoord;
    vColor = vertexColor;
    vFog = fogFactor(wp.xyz);
    gl_Position = uViewProj * wp;
}
