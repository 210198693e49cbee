namespace Kavo.Engine.OpenGL;

/// <summary>The fast approximate anti-aliasing pass that finishes a camera's picture.</summary>
/// <remarks>
/// Edges are found by the contrast of a pixel and its four diagonal neighbours and blended along the edge's direction
/// from two or four filtered taps. The measure of contrast counts alpha beside luma, so a silhouette against a clear
/// (transparent black) background is an edge however dark the surface is; all four channels are blended alike, which
/// keeps premultiplied colours premultiplied. A pixel without contrast is discarded: the picture was copied under the
/// pass before, and software rasterisers skip the rest of a shader for blocks whose pixels are all discarded.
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
        // xy: the pass's first pixel in the target; zw: one texel of the source.
        uniform vec4 kavo_FxaaArea;

        #vertex
        void main() {
            gl_Position = vec4(kavo_Position.xy, 0.0, 1.0);
        }

        #fragment
        out vec4 fragColor;

        float fxaa_luma(vec4 c) { return dot(c.rgb, vec3(0.299, 0.587, 0.114)) + 0.25 * c.a; }

        void main() {
            vec2 texel = kavo_FxaaArea.zw;
            vec2 uv = (gl_FragCoord.xy - kavo_FxaaArea.xy) * texel;
            float nw = fxaa_luma(textureLodOffset(kavo_FxaaSource, uv, 0.0, ivec2(-1, -1)));
            float ne = fxaa_luma(textureLodOffset(kavo_FxaaSource, uv, 0.0, ivec2(1, -1)));
            float sw = fxaa_luma(textureLodOffset(kavo_FxaaSource, uv, 0.0, ivec2(-1, 1)));
            float se = fxaa_luma(textureLodOffset(kavo_FxaaSource, uv, 0.0, ivec2(1, 1)));
            float m = fxaa_luma(textureLod(kavo_FxaaSource, uv, 0.0));
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(1.0 / 24.0, hi * 0.125)) discard;

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec4 a = 0.5 * (textureLod(kavo_FxaaSource, uv + dir * (1.0 / 3.0 - 0.5), 0.0)
                          + textureLod(kavo_FxaaSource, uv + dir * (2.0 / 3.0 - 0.5), 0.0));
            vec4 b = 0.5 * a + 0.25 * (textureLod(kavo_FxaaSource, uv - dir * 0.5, 0.0)
                                     + textureLod(kavo_FxaaSource, uv + dir * 0.5, 0.0));
            float lb = fxaa_luma(b);
            fragColor = lb < lo || lb > hi ? a : b;
        }
        """;
}
