#name TextureCombine
#kernel Blend 8 8 1
#kernel BlendScale 8 8 1

// Skin texture composition. Blend lays secondTexture over firstTexture by the second's alpha;
// BlendScale mixes the two by "scale" (0 all first, 1 all second). Both write combinedTexture, a
// square float render target of imgSize texels per side.
uniform sampler2D firstTexture;
uniform sampler2D secondTexture;
layout(rgba32f) uniform image2D combinedTexture;
uniform float imgSize;
uniform float scale;

bool outside(ivec2 p) {
    return p.x >= int(imgSize) || p.y >= int(imgSize);
}

vec2 texelUV(ivec2 p) {
    return (vec2(p) + 0.5) / imgSize;
}

void Blend() {
    ivec2 p = ivec2(gl_GlobalInvocationID.xy);
    if (outside(p)) return;
    vec4 a = texture(firstTexture, texelUV(p));
    vec4 b = texture(secondTexture, texelUV(p));
    imageStore(combinedTexture, p, vec4(mix(a.rgb, b.rgb, b.a), max(a.a, b.a)));
}

void BlendScale() {
    ivec2 p = ivec2(gl_GlobalInvocationID.xy);
    if (outside(p)) return;
    vec4 a = texture(firstTexture, texelUV(p));
    vec4 b = texture(secondTexture, texelUV(p));
    imageStore(combinedTexture, p, mix(a, b, clamp(scale, 0.0, 1.0)));
}
