#name Kavo/Mouth
#queue 2000
#cull back

// Inside the mouth: the cavity, teeth and tongue. The vertex colour's red says how much light reaches the vertex, baked
// from its depth behind the lips, so the inside is shaded and dark alike on every graphics level (the low one draws no
// shadows) and teeth and tongue darken towards the back. _Gloss is the wet highlight of the tongue and teeth.
uniform vec4 _Color = vec4(1.0);
uniform float _Gloss = 0.0;
uniform sampler2D _MainTex;

#vertex
out vec2 vUV;
out vec3 vNormal;
out vec3 vWorldPos;
out float vReach;
void main() {
    KavoVertex v = kavo_vertex();
    vUV = v.uv;
    vNormal = v.normal;
    vWorldPos = v.position;
    vReach = v.color.r;
    gl_Position = kavo_MatrixVP * vec4(v.position, 1.0);
}

#fragment
in vec2 vUV;
in vec3 vNormal;
in vec3 vWorldPos;
in float vReach;
out vec4 fragColor;

#include "Shading.glsl"

void main() {
    vec3 albedo = texture(_MainTex, vUV).rgb * _Color.rgb;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    // Light comes in through the lips: ambient falls off with the reach, the main light faster. The baked reach is the
    // shadow here; the shadow map would only add the head's shadow to it.
    vec3 light = (shading_ambient(n) + shading_additional(vWorldPos, n)) * vReach + shading_main(n, 1.0, 0.3, vec3(0.0)) * (vReach * vReach);
    float wet = _Gloss * shading_specular(n, toCamera, 60.0) * vReach * vReach;
    fragColor = vec4(shading_finish(albedo * light + kavo_LightColor * wet), 1.0);
}
