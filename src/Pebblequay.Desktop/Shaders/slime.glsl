// The slime bodies' extras, read from the material's named values: fur ("_Fur", drawn as the body plus shells
// pushed out along the normals, "_FurLength" apart) and a shimmer that keeps a faded body findable ("_Shimmer").
// Both are off at 0. (The emission's slow breathing, "_GlowPulse", is worked out once per surface on the CPU.)
uniform float uFur;
uniform float uShell;          // 0 for the body itself, then (k / shells) for shell k
uniform float uShimmer;
in vec3 vLocalPos;

float slimeHash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float valueNoise(vec3 p)
{
    vec3 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    float a = mix(slimeHash(i), slimeHash(i + vec3(1, 0, 0)), f.x);
    float b = mix(slimeHash(i + vec3(0, 1, 0)), slimeHash(i + vec3(1, 1, 0)), f.x);
    float c = mix(slimeHash(i + vec3(0, 0, 1)), slimeHash(i + vec3(1, 0, 1)), f.x);
    float d = mix(slimeHash(i + vec3(0, 1, 1)), slimeHash(i + vec3(1, 1, 1)), f.x);
    return mix(mix(a, b, f.y), mix(c, d, f.y), f.z);
}

// Fur cells in the body's own space (so the fur stays on the body as it moves): one strand per cell, of a random
// height; a shell keeps only the strands that reach it, thinner the higher it is.
const float FurCells = 150.0;

bool furCut(vec3 p, float shell)
{
    vec3 q = p * FurCells;
    vec3 cell = floor(q);
    float h = 0.35 + 0.65 * slimeHash(cell);
    if (shell >= h) return true;
    vec3 f = fract(q) - 0.5;
    return length(f) > 0.62 * (1.0 - shell / h);
}

// Tufts: a low-frequency noise tilts the normal so the light breaks up in patches, as on a pelt.
vec3 furNormal(vec3 N, vec3 p)
{
    float e = 0.02;
    vec3 q = p * 38.0;
    float n0 = valueNoise(q);
    vec3 g = vec3(valueNoise(q + vec3(e * 38.0, 0, 0)) - n0, valueNoise(q + vec3(0, e * 38.0, 0)) - n0, valueNoise(q + vec3(0, 0, e * 38.0)) - n0);
    return normalize(N - g * 1.6);
}

// A faint sparkle drifting up the body, strongest at the rim: a faded slime still glints now and then.
float shimmer(vec3 p, float ndv)
{
    float band = valueNoise(p * 26.0 + vec3(0.0, -uTime * 1.3, uTime * 0.4));
    float sparkle = smoothstep(0.72, 0.9, band);
    float rim = pow(1.0 - ndv, 2.0);
    return uShimmer * (rim * 0.35 + sparkle * 0.55);
}
