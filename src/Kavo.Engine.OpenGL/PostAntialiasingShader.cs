namespace Kavo.Engine.OpenGL;

/// <summary>The fast approximate anti-aliasing pass that finishes a camera's picture.</summary>
/// <remarks>
/// Edges are found by the contrast of a pixel and its four diagonal neighbours and blended along the edge's direction
/// from two or four filtered taps. The measure of contrast counts alpha beside luma, so a silhouette against a clear
/// (transparent black) background is an edge however dark the surface is; all four channels are blended alike, which
/// keeps premultiplied colours premultiplied. The pass draws once: a pixel without contrast is copied as it is, and
/// software rasterisers skip the rest of the shader for blocks whose pixels all take that early return. One draw over
/// the picture costs about half of a copy followed by a second pass over the edges; it is a draw, not a framebuffer
/// blit, because a blit makes the thread that issues the draws wait until the picture is rasterised.
/// </remarks>
internal static class PostAntialiasingShader
{
    public const string Name = "Kavo/Fxaa";

    public const string Source = """
        #name Kavo/Fxaa
        #zwrite off
        #ztest always
        #cull off
        uniform sampler2D kavo_FxaaSource;
        // xy: what to add to a target pixel's position to reach its source pixel; zw: one texel of the source.
        uniform vec4 kavo_FxaaArea;
        // The centres of the picture's first and last texels in the source: taps stay inside the picture.
        uniform vec4 kavo_FxaaBounds;
        // The picture's first and last texels in the source, as whole texel positions.
        uniform vec4 kavo_FxaaTexels;

        #vertex
        void main() {
            gl_Position = vec4(kavo_Position.xy, 0.0, 1.0);
        }

        #fragment
        out vec4 fragColor;

        vec4 fxaa_tap(vec2 uv) { return textureLod(kavo_FxaaSource, clamp(uv, kavo_FxaaBounds.xy, kavo_FxaaBounds.zw), 0.0); }

        // Taps at whole texels are read unfiltered, which a software rasteriser does at a fraction of a filtered read's cost.
        vec4 fxaa_texel(ivec2 p) { return texelFetch(kavo_FxaaSource, clamp(p, ivec2(kavo_FxaaTexels.xy), ivec2(kavo_FxaaTexels.zw)), 0); }

        float fxaa_luma(vec4 c) { return dot(c.rgb, vec3(0.299, 0.587, 0.114)) + 0.25 * c.a; }

        void main() {
            vec2 texel = kavo_FxaaArea.zw;
            ivec2 p = ivec2(floor(gl_FragCoord.xy + kavo_FxaaArea.xy));
            vec4 center = texelFetch(kavo_FxaaSource, p, 0);
            float nw = fxaa_luma(fxaa_texel(p + ivec2(-1, -1)));
            float ne = fxaa_luma(fxaa_texel(p + ivec2(1, -1)));
            float sw = fxaa_luma(fxaa_texel(p + ivec2(-1, 1)));
            float se = fxaa_luma(fxaa_texel(p + ivec2(1, 1)));
            float m = fxaa_luma(center);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(1.0 / 24.0, hi * 0.125)) {
                fragColor = center;
                return;
            }

            vec2 uv = (vec2(p) + 0.5) * texel;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec4 a = 0.5 * (fxaa_tap(uv + dir * (1.0 / 3.0 - 0.5)) + fxaa_tap(uv + dir * (2.0 / 3.0 - 0.5)));
            vec4 b = 0.5 * a + 0.25 * (fxaa_tap(uv - dir * 0.5) + fxaa_tap(uv + dir * 0.5));
            float lb = fxaa_luma(b);
            fragColor = lb < lo || lb > hi ? a : b;
        }
        """;
}
