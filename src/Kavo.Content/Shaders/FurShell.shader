#name Kavo/FurShell
#queue 4000
#blend premultiplied
#zwrite off
#cull back

// One shell layer of short fur (beards). _LayerOffset (0..1] is the height of this layer along the
// normal; _FurNoise thins the strands out with height; colours run from _RootColor to _Color. Premultiplied, so the target
// keeps its opaque alpha under the fur.
uniform float _LayerOffset = 0.5;
uniform float _FurLength = 0.003;
uniform float _FurDensity = 4.0;
uniform int _LayerCount = 8;
uniform int _FurTenacity = 2;
uniform sampler2D _FurNoise;
uniform vec4 _Color = vec4(0.2, 0.14, 0.1, 1.0);
uniform vec4 _RootColor = vec4(0.12, 0.08, 0.06, 1.0);
uniform vec4 _Specular = vec4(1.0);
uniform vec4 _RimColor = vec4(0.0);

#vertex
out vec2 vUV;
out vec3 vNormal;
out vec3 vWorldPos;
void main() {
    KavoVertex v = kavo_vertex();
    vec3 n = normalize(v.normal);
    // Strands droop a little; stiffer fur (higher tenacity) droops less.
    float droop = 0.25 / float(max(_FurTenacity, 1));
    vec3 p = v.position + n * (_FurLength * _LayerOffset) - vec3(0.0, droop * _FurLength * _LayerOffset * _LayerOffset, 0.0);
    vUV = v.uv;
    vNormal = n;
    vWorldPos = p;
    gl_Position = kavo_MatrixVP * vec4(p, 1.0);
}

#fragment
in vec2 vUV;
in vec3 vNormal;
in vec3 vWorldPos;
out vec4 fragColor;
void main() {
    float strand = texture(_FurNoise, vUV * max(_FurDensity, 1.0)).r;
    if (strand < _LayerOffset * 0.9 + 0.05) discard;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    vec3 albedo = mix(_RootColor.rgb, _Color.rgb, _LayerOffset);
    vec3 halfway = normalize(toCamera - normalize(kavo_LightDirection));
    float highlight = pow(max(dot(n, halfway), 0.0), 24.0) * _LayerOffset;
    float rim = pow(1.0 - clamp(dot(n, toCamera), 0.0, 1.0), 2.0);
    vec3 lit = kavo_lighting(albedo, n, vWorldPos) + highlight * _Specular.rgb * 0.3 + rim * _RimColor.rgb;
    float alpha = (1.0 - _LayerOffset * 0.6) * _Color.a;
    fragColor = vec4(lit * alpha, alpha);
}
