#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 uViewProj;

out vec2 vUv;
out vec4 vColor;
out float vFog;

#include "fog.glsl"

void main()
{
    vUv = vertexTexCoord;
    vColor = vertexColor;
    vFog = fogFactor(vertexPosition);
    gl_Position = uViewProj * vec4(vertexPosition, 1.0);
}
