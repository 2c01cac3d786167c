// Fog, shared by vertex and fragment shaders.
uniform int uFog;
uniform float uFogDensity;
uniform vec3 uCameraPos;

float fogFactor(vec3 worldPos)
{
    if (uFog == 0) return 1.0;
    float d = length(worldPos - uCameraPos) * uFogDensity;
    return exp(-d * d);
}
