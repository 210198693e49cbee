namespace Kavo.Engine;

/// <summary>The shaders every engine registers: "Kavo/Lit", "Kavo/Unlit", "Kavo/Toon" and "Kavo/Blit".</summary>
/// <remarks>GLSL in the engine's shader format, so materials can be made on any device.</remarks>
public static class BuiltinShaders
{
    public const string LitName = "Kavo/Lit";
    public const string UnlitName = "Kavo/Unlit";
    public const string ToonName = "Kavo/Toon";
    public const string BlitName = "Kavo/Blit";

    /// <summary>Base colour × main texture, one directional light with its shadow, ambient; the normal map, emission,
    /// texture transforms and double-sided lighting of glTF materials when their keywords are on.</summary>
    public const string Lit = "#name Kavo/Lit\n#queue 2000\n#keywords _ALPHATEST_ON _ALPHABLEND_ON _NORMALMAP _EMISSION _DOUBLESIDED_ON\n"
        + SurfaceUniforms + SurfaceVertex + SurfaceFragment + """
        void main() {
            vec4 albedo = base_color();
            fragColor = vec4(kavo_lighting(albedo.rgb, surface_normal(), vWorldPos) + emission(), coverage(albedo.a));
        }
        """;

    /// <summary>Base colour × main texture without lighting; texture transforms and emission as in "Kavo/Lit".</summary>
    public const string Unlit = "#name Kavo/Unlit\n#queue 2000\n#keywords _ALPHATEST_ON _ALPHABLEND_ON _EMISSION _DOUBLESIDED_ON\n"
        + SurfaceUniforms + SurfaceVertex + SurfaceFragment + """
        void main() {
            vec4 color = base_color();
            fragColor = vec4(color.rgb + emission(), color.a);
        }
        """;

    /// <summary>A toon surface: the lit colour (base colour × main texture) where the main light falls, the shade colour
    /// (<c>_ShadeColor</c> × <c>_ShadeTex</c>) away from it, with an edge from <c>_ShadeShift</c> and <c>_ShadeToony</c>.</summary>
    /// <remarks>The lit share is linearstep(-1 + toony, 1 - toony, N·L + shift), times the shadow; ambient light adds the
    /// lit colour's share, emission adds on top. Additional lights, rim light and outlines are not drawn.</remarks>
    public const string Toon = "#name Kavo/Toon\n#queue 2000\n#keywords _ALPHATEST_ON _ALPHABLEND_ON _NORMALMAP _EMISSION _DOUBLESIDED_ON\n"
        + SurfaceUniforms + """
        uniform vec4 _ShadeColor = vec4(0.0, 0.0, 0.0, 1.0);
        uniform sampler2D _ShadeTex;
        uniform vec4 _ShadeTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform float _ShadeTex_Rotation;
        uniform float _ShadeShift;
        uniform float _ShadeToony = 0.9;

        """ + SurfaceVertex + SurfaceFragment + """
        void main() {
            vec4 lit = base_color();
            vec3 shade = texture(_ShadeTex, transformed_uv(vUV, _ShadeTex_ST, _ShadeTex_Rotation)).rgb * _ShadeColor.rgb;
            float edge0 = -1.0 + _ShadeToony, edge1 = 1.0 - _ShadeToony;
            float light = dot(surface_normal(), -kavo_LightDirection) + _ShadeShift;
            float share = clamp((light - edge0) / max(edge1 - edge0, 1e-4), 0.0, 1.0) * kavo_shadow(vWorldPos);
            vec3 color = mix(shade, lit.rgb, share) * kavo_LightColor + lit.rgb * kavo_AmbientColor;
            fragColor = vec4(color + emission(), coverage(lit.a));
        }
        """;

    // The material values every surface shader reads, shared by both stages.
    private const string SurfaceUniforms = """
        uniform vec4 _Color = vec4(1.0);
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform float _MainTex_Rotation;
        uniform float _Cutoff = 0.5;
        uniform sampler2D _BumpMap;
        uniform vec4 _BumpMap_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform float _BumpMap_Rotation;
        uniform float _BumpScale = 1.0;
        uniform sampler2D _EmissionMap;
        uniform vec4 _EmissionMap_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform float _EmissionMap_Rotation;
        uniform vec4 _EmissionColor = vec4(0.0);

        // glTF's texture transform: the UV scaled, turned by the rotation (the way the extension's sample model checks),
        // then offset (st = scale.xy, offset.xy).
        vec2 transformed_uv(vec2 uv, vec4 st, float rotation) {
            vec2 scaled = uv * st.xy;
            float c = cos(rotation), s = sin(rotation);
            return vec2(c * scaled.x + s * scaled.y, -s * scaled.x + c * scaled.y) + st.zw;
        }

        """;

    private const string SurfaceVertex = """
        #vertex
        out vec2 vUV;
        out vec3 vNormal;
        out vec3 vWorldPos;
        out vec4 vTangent;
        void main() {
            KavoVertex v = kavo_vertex();
            vUV = v.uv;
            vNormal = v.normal;
            vWorldPos = v.position;
            vTangent = v.tangent;
            gl_Position = kavo_MatrixVP * vec4(v.position, 1.0);
        }

        """;

    private const string SurfaceFragment = """
        #fragment
        in vec2 vUV;
        in vec3 vNormal;
        in vec3 vWorldPos;
        in vec4 vTangent;
        out vec4 fragColor;

        vec4 base_color() {
            vec4 color = texture(_MainTex, transformed_uv(vUV, _MainTex_ST, _MainTex_Rotation)) * _Color;
        #ifdef _ALPHATEST_ON
            if (color.a < _Cutoff) discard;
        #endif
            return color;
        }

        // The shading normal: the back of a double-sided surface faces the other way, a normal map bends it. Imported
        // tangents are mirrored with the model, so the map's green axis (up in the image) is -w × (normal × tangent).
        vec3 surface_normal() {
            vec3 n = normalize(vNormal);
        #ifdef _DOUBLESIDED_ON
            if (!gl_FrontFacing) n = -n;
        #endif
        #ifdef _NORMALMAP
            vec3 t = vTangent.xyz - n * dot(n, vTangent.xyz);
            if (dot(t, t) > 1e-8) {
                t = normalize(t);
                vec3 b = cross(n, t) * (vTangent.w < 0.0 ? 1.0 : -1.0);
                vec3 m = texture(_BumpMap, transformed_uv(vUV, _BumpMap_ST, _BumpMap_Rotation)).xyz * 2.0 - 1.0;
                m.xy *= _BumpScale;
                n = normalize(t * m.x + b * m.y + n * m.z);
            }
        #endif
            return n;
        }

        vec3 emission() {
        #ifdef _EMISSION
            return _EmissionColor.rgb * texture(_EmissionMap, transformed_uv(vUV, _EmissionMap_ST, _EmissionMap_Rotation)).rgb;
        #else
            return vec3(0.0);
        #endif
        }

        // An opaque surface covers its pixel whatever its texture's alpha: frames are composited by their alpha.
        float coverage(float alpha) {
        #ifdef _ALPHABLEND_ON
            return alpha;
        #else
            return 1.0;
        #endif
        }

        """;

    /// <summary>Copies <c>_MainTex</c> over the whole target (a full-screen quad in clip space).</summary>
    public const string Blit = """
        #name Kavo/Blit
        #zwrite off
        #ztest always
        #cull off
        uniform sampler2D _MainTex;

        #vertex
        out vec2 vUV;
        void main() {
            vUV = kavo_UV0;
            gl_Position = kavo_MatrixVP * vec4(kavo_Position, 1.0);
        }

        #fragment
        in vec2 vUV;
        out vec4 fragColor;
        void main() {
            fragColor = texture(_MainTex, vUV);
        }
        """;

    /// <summary>Registers the built-in shaders in <paramref name="library"/>.</summary>
    public static void RegisterIn(ShaderLibrary library)
    {
        library.Register(Shader.FromText(Lit, LitName));
        library.Register(Shader.FromText(Unlit, UnlitName));
        library.Register(Shader.FromText(Toon, ToonName));
        library.Register(Shader.FromText(Blit, BlitName));
    }
}
