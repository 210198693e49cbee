#name Kavo/Eye
#queue 2000
#cull back

// Eyeballs: the painted eye (_MainTex, its front on the iris) under soft, even light, with a small wet highlight of the
// main light that moves as eye, light and camera move.
uniform vec4 _Color = vec4(1.0);
uniform sampler2D _MainTex;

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

#include "Shading.glsl"

void main() {
    vec3 albedo = texture(_MainTex, vUV).rgb * _Color.rgb;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    // Lit as if a little flatter than it is, towards the camera: an eyeball is small, wet and lets light through, so
    // the white stays white into the corners instead of turning to a dark crescent. Only the highlight sees the true
    // curve. The lids' shadow on it is soft and light, like the skin's.
    vec3 flat_n = normalize(mix(n, toCamera, 0.6));
    float shadow = mix(0.45, 1.0, shading_soft_shadow(vWorldPos, n, 0.002));
    vec3 light = kavo_AmbientColor * 0.95 + shading_main(flat_n, shadow, 0.6, vec3(0.0)) + shading_additional(vWorldPos, flat_n);
    float wet = 0.9 * shading_specular(n, toCamera, 420.0) * shadow;
    fragColor = vec4(shading_finish(albedo * light + kavo_LightColor * wet), 1.0);
}
