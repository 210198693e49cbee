#name Kavo/Cloth
#queue 2000
#cull back

// Garments and other fabric: the fabric texture under soft light with a faint sheen at grazing angles.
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
    float shadow = kavo_shadow(vWorldPos);
    vec3 light = shading_ambient(n) + shading_main(n, shadow, 0.25, vec3(0.0)) + shading_additional(vWorldPos, n);
    float sheen = pow(1.0 - clamp(dot(n, toCamera), 0.0, 1.0), 4.0) * 0.18;
    fragColor = vec4(shading_finish(albedo * (light + sheen * kavo_AmbientColor * 2.0)), 1.0);
}
