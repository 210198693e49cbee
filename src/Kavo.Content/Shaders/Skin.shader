#name Kavo/Skin
#queue 2000
#cull back
#keywords _USE_FRAG_COMBINE
#optional _MaskTex _Eyebrow _FacepaintTex _BeardTex

// Skin of faces and bodies. With the global keyword _USE_FRAG_COMBINE (set by the texture combiners) the skin colour is mixed here from two neighbouring
// skin levels (_MainTex, _DstTex by _BlendScale) and the make-up layers are laid over it; without it
// _MainTex already holds the composed skin. _MaskTex hides skin under clothes (dark = hidden).
// Light wraps softly round the forms with a warm terminator; the lips (where _LipTex covers) are glossier than the rest.
// A mask or layer the material does not set is not read (its variant leaves it out): it would read as opaque white, which
// hides nothing and is left out anyway. Without a mask nothing is discarded, so hidden skin is not shaded at all.
uniform vec4 _Color = vec4(1.0);
uniform vec4 _RimColor = vec4(0.0);
uniform float _BlendScale = 0.0;
uniform sampler2D _MainTex;
uniform sampler2D _DstTex;
uniform sampler2D _Eyebrow;
uniform sampler2D _LipTex;
uniform sampler2D _FacepaintTex;
uniform sampler2D _BeardTex;
uniform sampler2D _MaskTex;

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

// An unset layer reads as opaque white (the engine's default texture) and is left out.
float coverage(vec4 l) {
    return (l.r + l.g + l.b + l.a) > 3.996 ? 0.0 : l.a;
}

vec3 layer(vec3 base, sampler2D tex) {
    vec4 l = texture(tex, vUV);
    return mix(base, l.rgb, coverage(l));
}

void main() {
#ifdef KAVO_HAS_MaskTex
    if (texture(_MaskTex, vUV).r < 0.5) discard;
#endif
    vec3 albedo = texture(_MainTex, vUV).rgb;
    vec4 lip = texture(_LipTex, vUV);
    float lips = coverage(lip);
#ifdef _USE_FRAG_COMBINE
    albedo = mix(albedo, texture(_DstTex, vUV).rgb, clamp(_BlendScale, 0.0, 1.0));
    // The order of the compute combination: eyebrow, lip, then face paint and beard.
#ifdef KAVO_HAS_Eyebrow
    albedo = layer(albedo, _Eyebrow);
#endif
    albedo = mix(albedo, lip.rgb, lips);
#ifdef KAVO_HAS_FacepaintTex
    albedo = layer(albedo, _FacepaintTex);
#endif
#ifdef KAVO_HAS_BeardTex
    albedo = layer(albedo, _BeardTex);
#endif
#endif
    albedo *= _Color.rgb;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    // Light scattered under the skin and bounced round the face reaches into its shadows: a shadow takes at most
    // 60 % of the main light away, softly edged.
    float shadow = mix(0.4, 1.0, shading_soft_shadow(vWorldPos, n, 0.004));
    vec3 light = shading_ambient(n) + shading_main(n, shadow, 0.4, vec3(0.16, 0.04, 0.01)) + shading_additional(vWorldPos, n);
    // A faint broad sheen on all skin, a tighter and brighter one on the lips.
    // One lobe whose size and strength follow the lips' coverage: the same as mixing the two lobes where coverage is 0 or 1.
    float sheen = mix(0.05, 0.32, lips) * shading_specular(n, toCamera, mix(12.0, 56.0, lips));
    // A soft back light keeps the silhouette readable against dark backgrounds.
    float facing = 1.0 - clamp(dot(n, toCamera), 0.0, 1.0);
    float rim = facing * facing * facing;
    vec3 lit = albedo * light + kavo_LightColor * (sheen * shadow) + rim * _RimColor.rgb * _RimColor.a;
    fragColor = vec4(shading_finish(lit), 1.0);
}
