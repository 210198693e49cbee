namespace Kavo.Engine.OpenGL;

/// <summary>The engine prelude that every shader stage is compiled with.</summary>
internal static class ShaderPrelude
{
    public const int ShadowMapUnit = 15;
    public const int MaterialTextureUnits = 15;

    public const string Common = """
        uniform mat4 kavo_ObjectToWorld;
        uniform mat4 kavo_WorldToObject;
        uniform mat4 kavo_MatrixV;
        uniform mat4 kavo_MatrixP;
        uniform mat4 kavo_MatrixVP;
        uniform vec3 kavo_CameraPosition;
        uniform vec4 kavo_Time;
        uniform vec3 kavo_LightDirection;
        uniform vec3 kavo_LightColor;
        uniform vec3 kavo_AmbientColor;
        // Array sizes: CameraFrame.MaxAdditionalLights lights per camera, AdditionalLightSet.Capacity per object.
        uniform vec4 kavo_AdditionalLightPosition[16];
        uniform vec4 kavo_AdditionalLightDirection[16];
        uniform vec4 kavo_AdditionalLightColor[16];
        uniform vec2 kavo_AdditionalLightSpot[16];
        uniform int kavo_ObjectLightCount;
        uniform int kavo_ObjectLightIndices[8];

        // The additional lights of the drawn object at a surface point, without albedo. Position w: 0 directional,
        // 1 point, 2 spot; direction w: range; spot: cosines of the cone's edge and of its fully lit core.
        vec3 kavo_additionalLights(vec3 worldPos, vec3 worldNormal) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < kavo_ObjectLightCount; i++) {
                int index = kavo_ObjectLightIndices[i];
                vec4 position = kavo_AdditionalLightPosition[index];
                vec4 direction = kavo_AdditionalLightDirection[index];
                vec3 toLight = -direction.xyz;
                float attenuation = 1.0;
                if (position.w > 0.5) {
                    vec3 offset = position.xyz - worldPos;
                    float distance = length(offset);
                    toLight = distance > 1e-5 ? offset / distance : vec3(0.0);
                    float ratio = distance / max(direction.w, 1e-5);
                    float window = clamp(1.0 - ratio * ratio, 0.0, 1.0);
                    attenuation = window * window;
                    if (position.w > 1.5) {
                        vec2 spot = kavo_AdditionalLightSpot[index];
                        attenuation *= smoothstep(spot.x, spot.y, dot(-toLight, direction.xyz));
                    }
                }
                sum += kavo_AdditionalLightColor[index].rgb * max(dot(worldNormal, toLight), 0.0) * attenuation;
            }
            return sum;
        }

        """;

    public const string Vertex = """
        layout(location = 0) in vec3 kavo_Position;
        layout(location = 1) in vec3 kavo_Normal;
        layout(location = 2) in vec4 kavo_Tangent;
        layout(location = 3) in vec2 kavo_UV0;
        layout(location = 4) in vec4 kavo_Color;
        layout(location = 5) in uvec4 kavo_BoneIndices;
        layout(location = 6) in vec4 kavo_BoneWeights;
        // Skinned meshes arrive deformed into world space once per frame (kavo_Skinned = 1, kavo_VertexToWorld the
        // identity); other meshes are carried by kavo_VertexToWorld, their normals by kavo_NormalToWorld.
        uniform int kavo_Skinned;
        uniform mat4 kavo_VertexToWorld;
        uniform mat3 kavo_NormalToWorld;
        // Draws lit by additional lights are variants of their own (KAVO_ADDITIONAL_LIGHTS_PIXEL or _VERTEX), so the
        // others pay neither the branch nor the interpolant: software rasterisers run both sides of a branch.
        #ifdef KAVO_ADDITIONAL_LIGHTS_VERTEX
        out vec3 kavo_VertexLight;
        #endif

        struct KavoVertex { vec3 position; vec3 normal; vec4 tangent; vec2 uv; vec4 color; };

        KavoVertex kavo_vertex() {
            KavoVertex v;
            v.position = (kavo_VertexToWorld * vec4(kavo_Position, 1.0)).xyz;
            v.normal = normalize(kavo_NormalToWorld * kavo_Normal);
            v.tangent = vec4(normalize(mat3(kavo_VertexToWorld) * kavo_Tangent.xyz), kavo_Tangent.w);
            v.uv = kavo_UV0;
            v.color = kavo_Color;
        #ifdef KAVO_ADDITIONAL_LIGHTS_VERTEX
            kavo_VertexLight = kavo_additionalLights(v.position, v.normal);
        #endif
            return v;
        }

        """;

    public const string Fragment = """
        layout(binding = 15) uniform sampler2DShadow kavo_ShadowMap;
        #ifdef KAVO_ADDITIONAL_LIGHTS_VERTEX
        in vec3 kavo_VertexLight;
        #endif
        uniform mat4 kavo_WorldToShadow;
        uniform vec4 kavo_ShadowRect;
        uniform float kavo_ShadowStrength;
        uniform float kavo_ShadowBias;

        // kavo_WorldToShadow maps into the camera's tile of the shadow map (kavo_ShadowRect in the map's coordinates);
        // outside the tile everything is lit, and filter taps stay inside it.
        #ifndef KAVO_SHADOWS
        float kavo_shadow(vec3 worldPos) { return 1.0; }
        #else
        float kavo_shadow(vec3 worldPos) {
            vec4 s = kavo_WorldToShadow * vec4(worldPos, 1.0);
            vec3 c = s.xyz / s.w * 0.5 + 0.5;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            vec2 uv = mix(kavo_ShadowRect.xy, kavo_ShadowRect.zw, c.xy);
            float depth = c.z - kavo_ShadowBias;
            float lit = 0.0;
        #ifdef KAVO_SHADOWS_SOFT
            {
                vec2 texel = 1.0 / vec2(textureSize(kavo_ShadowMap, 0));
                vec2 lo = kavo_ShadowRect.xy + texel * 0.5, hi = kavo_ShadowRect.zw - texel * 0.5;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += texture(kavo_ShadowMap, vec3(clamp(uv + vec2(x, y) * texel, lo, hi), depth));
                lit /= 9.0;
            }
        #else
            lit = texture(kavo_ShadowMap, vec3(uv, depth));
        #endif
            return mix(1.0, lit, kavo_ShadowStrength);
        }
        #endif

        vec3 kavo_lighting(vec3 albedo, vec3 worldNormal, vec3 worldPos) {
            float lambert = max(dot(worldNormal, -kavo_LightDirection), 0.0);
        #if defined(KAVO_ADDITIONAL_LIGHTS_PIXEL)
            vec3 additional = kavo_additionalLights(worldPos, worldNormal);
        #elif defined(KAVO_ADDITIONAL_LIGHTS_VERTEX)
            vec3 additional = kavo_VertexLight;
        #else
            vec3 additional = vec3(0.0);
        #endif
            return albedo * (kavo_AmbientColor + kavo_LightColor * lambert * kavo_shadow(worldPos) + additional);
        }

        """;

    /// <summary>Depth-only pass of the shadow map; vertices move along their normal by the normal bias.</summary>
    public const string ShadowCaster = """
        #name Kavo/ShadowCaster
        uniform float kavo_NormalOffset;
        #vertex
        void main() {
            KavoVertex v = kavo_vertex();
            gl_Position = kavo_MatrixVP * vec4(v.position - v.normal * kavo_NormalOffset, 1.0);
        }
        #fragment
        void main() {
        }
        """;
}
