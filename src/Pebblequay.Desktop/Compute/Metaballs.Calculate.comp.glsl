#version 430
// The metaball field kernel: one thread a cell, 8 x 8 x 8 threads a group. Per cell it sums every ball's field
// s * |s|, s = factor / |p - position|^2, at the cell's eight corners, sets bit k of the case when corner k is above the
// threshold, and writes the crossing point on every edge whose two corners lie on different sides. The CPU
// device runs the same sums in the same order, so both give the same answer; `precise` keeps the compiler from
// fusing the multiplies and adds, which would change the last bits.
// Most cells lie far from every ball. Before the eight sums, a cell bounds its field from above by each positive
// ball's value at the nearest point of the cell's box (negative balls only lower it): when even twice that bound is
// under the threshold, no corner can reach it, so the case is 0 and nothing else is written, as the full sums would
// have found. Cells of case 0 or 255 have no crossings, so they skip the edges too.
layout(local_size_x = 8, local_size_y = 8, local_size_z = 8) in;

// Records are tightly packed 32-bit words: 27 a cell (centre, corners 0 to 7), 4 a ball (factor, x, y, z),
// 24 for the corner offsets, 37 a cell of output (the case, then the points on edges 0 to 11).
layout(std430) readonly buffer positions { float positionWords[]; };
layout(std430) readonly buffer metaballs { float ballWords[]; };
layout(std430) readonly buffer edgeMap { float edgeMapWords[]; };
layout(std430) writeonly buffer edgeVertices { uint outputWords[]; };

uniform int numMetaballs;
uniform int width;
uniform int height;
uniform float threshold;

const int cornerA[12] = int[12](0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3);
const int cornerB[12] = int[12](1, 2, 3, 0, 5, 6, 7, 4, 4, 5, 6, 7);
const float minDistanceSquared = 1e-12;

void main()
{
    int x = int(gl_GlobalInvocationID.x);
    int y = int(gl_GlobalInvocationID.y);
    int z = int(gl_GlobalInvocationID.z);
    if (x >= width || y >= height) return;
    int c = x + width * (y + height * z);
    if (c >= positionWords.length() / 27 || c >= outputWords.length() / 37) return;
    int balls = clamp(numMetaballs, 0, ballWords.length() / 4);

    int p = c * 27 + 3;
    vec3 corners[8];
    float values[8];
    vec3 lo = vec3(positionWords[p], positionWords[p + 1], positionWords[p + 2]);
    vec3 hi = lo;
    for (int k = 0; k < 8; k++)
    {
        corners[k] = vec3(positionWords[p + 3 * k], positionWords[p + 3 * k + 1], positionWords[p + 3 * k + 2]);
        lo = min(lo, corners[k]);
        hi = max(hi, corners[k]);
    }
    int o = c * 37;
    if (threshold > 0.0)
    {
        float bound = 0.0;
        for (int b = 0; b < balls; b++)
        {
            float f = ballWords[4 * b];
            if (!(f > 0.0)) continue;
            vec3 at = vec3(ballWords[4 * b + 1], ballWords[4 * b + 2], ballWords[4 * b + 3]);
            vec3 away = max(max(lo - at, at - hi), vec3(0.0));
            float d2 = max(dot(away, away), minDistanceSquared);
            bound += f * f / (d2 * d2);
        }
        if (bound * 2.0 < threshold)
        {
            outputWords[o] = 0u;
            return;
        }
    }

    int cube = 0;
    for (int k = 0; k < 8; k++)
    {
        precise float sum = 0.0;
        for (int b = 0; b < balls; b++)
        {
            precise vec3 d = corners[k] - vec3(ballWords[4 * b + 1], ballWords[4 * b + 2], ballWords[4 * b + 3]);
            precise float d2 = max(d.x * d.x + d.y * d.y + d.z * d.z, minDistanceSquared);
            precise float t = ballWords[4 * b] / d2;
            sum += t * abs(t);
        }
        values[k] = sum;
        if (sum > threshold) cube |= 1 << k;
    }

    outputWords[o] = uint(cube);
    if (cube == 0 || cube == 255) return;
    for (int e = 0; e < 12; e++)
    {
        int a = cornerA[e], b = cornerB[e];
        if ((((cube >> a) ^ (cube >> b)) & 1) == 0) continue;
        precise float mu = (threshold - values[a]) / (values[b] - values[a]);
        precise vec3 point = corners[a] + mu * (corners[b] - corners[a]);
        outputWords[o + 1 + 3 * e] = floatBitsToUint(point.x);
        outputWords[o + 2 + 3 * e] = floatBitsToUint(point.y);
        outputWords[o + 3 + 3 * e] = floatBitsToUint(point.z);
    }
}
