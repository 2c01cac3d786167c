#version 330
// The finishing pass of a picture a camera drew off screen. Effect 0 copies it; effect 1 inks it like a comic
// panel: dark lines where the depth jumps (silhouettes) or bends (creases) and where colours meet, gently
// banded colour, a warm paper tint with grain, and a paper margin with a slightly wavering ink frame.
in vec2 vUv;
uniform sampler2D uScene;
uniform sampler2D uDepth;
uniform vec2 uTexel;
uniform float uNear;
uniform float uFar;
uniform int uEffect;
out vec4 fragColor;

// Distance along the view, from the depth buffer of the engine's projection (clip w is the view depth).
float viewDepth(vec2 uv)
{
    float ndc = texture(uDepth, uv).r * 2.0 - 1.0;
    return 2.0 * uNear * uFar / (uFar + uNear - ndc * (uFar - uNear));
}

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

float hash(vec2 p)
{
    p = fract(p * vec2(443.897, 441.423));
    p += dot(p, p.yx + 19.19);
    return fract((p.x + p.y) * p.x);
}

// How much ink a pixel gets from the depth and colour around it, sampled at the given pixel distance.
float ink(vec2 uv, float reach)
{
    vec2 dx = vec2(uTexel.x * reach, 0.0), dy = vec2(0.0, uTexel.y * reach);
    float c = viewDepth(uv);
    float l = viewDepth(uv - dx), r = viewDepth(uv + dx), d = viewDepth(uv - dy), u = viewDepth(uv + dy);
    // Silhouettes: a neighbour much nearer than this pixel (the line sits on the far side's edge, outside the shape).
    float jump = max(max(c - l, c - r), max(c - d, c - u)) / c;
    float silhouette = smoothstep(0.02, 0.06, jump);
    // Creases: the depth's second difference against its size, where a surface folds.
    float bend = abs(l + r + d + u - 4.0 * c) / c;
    float crease = smoothstep(0.018, 0.045, bend) * 0.6;
    // Colour edges: a Sobel of brightness, for eyes, bands and markings on flat ground.
    float tl = luma(texture(uScene, uv - dx + dy).rgb), tc = luma(texture(uScene, uv + dy).rgb), tr = luma(texture(uScene, uv + dx + dy).rgb);
    float ml = luma(texture(uScene, uv - dx).rgb), mr = luma(texture(uScene, uv + dx).rgb);
    float bl = luma(texture(uScene, uv - dx - dy).rgb), bc = luma(texture(uScene, uv - dy).rgb), br = luma(texture(uScene, uv + dx - dy).rgb);
    float gx = (tr + 2.0 * mr + br) - (tl + 2.0 * ml + bl);
    float gy = (tl + 2.0 * tc + tr) - (bl + 2.0 * bc + br);
    float colourEdge = smoothstep(0.35, 0.7, sqrt(gx * gx + gy * gy)) * 0.55;
    // The sky far off gets no creases from its flat far plane.
    float far = step(uFar * 0.98, c);
    return clamp(max(silhouette, max(crease * (1.0 - far), colourEdge)), 0.0, 1.0);
}

void main()
{
    vec3 scene = texture(uScene, vUv).rgb;
    if (uEffect == 0)
    {
        fragColor = vec4(scene, 1.0);
        return;
    }
    vec2 px = vUv / uTexel;
    vec3 paper = vec3(0.97, 0.94, 0.86);
    float grain = hash(floor(px * 0.5)) - 0.5;

    // The panel: a margin of paper round an ink frame whose edge wavers a little, as if drawn by hand.
    float aspect = uTexel.y / uTexel.x;
    vec2 q = vec2(vUv.x * aspect, vUv.y);
    float margin = 0.035, frame = 0.007;
    float wobble = 0.0018 * sin(q.x * 37.0 + q.y * 11.0) + 0.0012 * sin(q.y * 53.0 - q.x * 7.0);
    float edge = min(min(q.x, aspect - q.x), min(q.y, 1.0 - q.y)) + wobble;
    if (edge < margin)
    {
        fragColor = vec4(paper * (1.0 + grain * 0.05), 1.0);
        return;
    }
    if (edge < margin + frame)
    {
        fragColor = vec4(vec3(0.09, 0.08, 0.1), 1.0);
        return;
    }

    // Colour: a soft banding of the shading, a little more saturation, on a warm paper tint.
    vec3 c = scene;
    vec3 banded = floor(c * 7.0 + 0.5) / 7.0;
    c = mix(c, banded, 0.3);
    float y = luma(c);
    c = clamp(mix(vec3(y), c, 1.15), 0.0, 1.0);
    c = c * mix(vec3(1.0), paper, 0.55) + paper * 0.04;
    // A halftone of dots in the shadows.
    vec2 cell = fract(px / 5.0) - 0.5;
    float dot = step(length(cell), 0.42 * smoothstep(0.42, 0.12, y));
    c *= 1.0 - dot * 0.16;
    c += grain * 0.035;

    float k = max(ink(vUv, 1.0), ink(vUv, 2.0) * 0.8);
    c = mix(c, vec3(0.1, 0.09, 0.12), k);
    // A faint darkening toward the frame, as printed paper does.
    float inner = smoothstep(margin + frame, margin + frame + 0.09, edge);
    c *= mix(0.9, 1.0, inner);
    fragColor = vec4(c, 1.0);
}
