#name Kavo/Skin
#queue 2000
#cull back
#keywords _USE_FRAG_COMBINE

// Skin of faces and bodies. With the global keyword _USE_FRAG_COMBINE (set by the texture combiners) the skin colour is mixed here from two neighbouring
// skin levels (_MainTex, _DstTex by _BlendScale) and the make-up layers are laid over it; without it
// _MainTex already holds the composed skin. _MaskTex hides skin under clothes (dark = hidden).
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

// An unset layer reads as opaque white (the engine's default texture) and is left out.
vec3 layer(vec3 base, sampler2D tex) {
    vec4 l = texture(tex, vUV);
    float a = (l.r + l.g + l.b + l.a) > 3.996 ? 0.0 : l.a;
    return mix(base, l.rgb, a);
}

void main() {
    if (texture(_MaskTex, vUV).r < 0.5) discard;
    vec3 albedo = texture(_MainTex, vUV).rgb;
#ifdef _USE_FRAG_COMBINE
    albedo = mix(albedo, texture(_DstTex, vUV).rgb, clamp(_BlendScale, 0.0, 1.0));
    // The order of the compute combination: eyebrow, lip, then face paint and beard.
    albedo = layer(albedo, _Eyebrow);
    albedo = layer(albedo, _LipTex);
    albedo = layer(albedo, _FacepaintTex);
    albedo = layer(albedo, _BeardTex);
#endif
    albedo *= _Color.rgb;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    // A soft back light keeps the silhouette readable against dark backgrounds.
    float rim = pow(1.0 - clamp(dot(n, toCamera), 0.0, 1.0), 3.0);
    vec3 lit = kavo_lighting(albedo, n, vWorldPos) + rim * _RimColor.rgb * _RimColor.a;
    fragColor = vec4(lit, 1.0);
}
