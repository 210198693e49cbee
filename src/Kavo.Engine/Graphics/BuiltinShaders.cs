namespace Kavo.Engine;

/// <summary>The shaders every engine registers: "Kavo/Lit", "Kavo/Unlit" and "Kavo/Blit".</summary>
/// <remarks>GLSL in the engine's shader format, so materials can be made on any device.</remarks>
public static class BuiltinShaders
{
    public const string LitName = "Kavo/Lit";
    public const string UnlitName = "Kavo/Unlit";
    public const string BlitName = "Kavo/Blit";

    /// <summary>Base colour × main texture, one directional light with its shadow, ambient.</summary>
    public const string Lit = """
        #name Kavo/Lit
        #queue 2000
        #keywords _ALPHATEST_ON _ALPHABLEND_ON
        uniform vec4 _Color = vec4(1.0);
        uniform sampler2D _MainTex;
        uniform float _Cutoff = 0.5;

        #vertex
        out vec2 vUV;
        out vec3 vNormal;
        out vec3 vWorldPos;
        void main() {
            KavoVertex v = kavo_vertex();
            vUV = v.uv;
            vNormal = v.normal;
            vWorldPos = v.position;
            gl_Position = kavo_MatrixVP * vec4(v.position, 1.0);
        }

        #fragment
        in vec2 vUV;
        in vec3 vNormal;
        in vec3 vWorldPos;
        out vec4 fragColor;
        void main() {
            vec4 albedo = texture(_MainTex, vUV) * _Color;
        #ifdef _ALPHATEST_ON
            if (albedo.a < _Cutoff) discard;
        #endif
            // An opaque surface covers its pixel whatever its texture's alpha: frames are composited by their alpha.
        #ifdef _ALPHABLEND_ON
            fragColor = vec4(kavo_lighting(albedo.rgb, normalize(vNormal), vWorldPos), albedo.a);
        #else
            fragColor = vec4(kavo_lighting(albedo.rgb, normalize(vNormal), vWorldPos), 1.0);
        #endif
        }
        """;

    /// <summary>Base colour × main texture without lighting.</summary>
    public const string Unlit = """
        #name Kavo/Unlit
        #queue 2000
        #keywords _ALPHATEST_ON _ALPHABLEND_ON
        uniform vec4 _Color = vec4(1.0);
        uniform sampler2D _MainTex;
        uniform float _Cutoff = 0.5;

        #vertex
        out vec2 vUV;
        void main() {
            KavoVertex v = kavo_vertex();
            vUV = v.uv;
            gl_Position = kavo_MatrixVP * vec4(v.position, 1.0);
        }

        #fragment
        in vec2 vUV;
        out vec4 fragColor;
        void main() {
            vec4 color = texture(_MainTex, vUV) * _Color;
        #ifdef _ALPHATEST_ON
            if (color.a < _Cutoff) discard;
        #endif
            fragColor = color;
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
        library.Register(Shader.FromText(Blit, BlitName));
    }
}
