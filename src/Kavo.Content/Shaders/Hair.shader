#name Kavo/Hair
#queue 2000
#cull back
#keywords _HIGHLIGHT_ON

// Hair: grey strands in _MainTex coloured from _RootColor at the roots (v = 0, the crown) to _BaseColor
// towards the ends. _HIGHLIGHT_ON adds a sheen band across the strands, moved along them by _HighlightShift.
uniform vec4 _BaseColor = vec4(0.3, 0.2, 0.1, 1.0);
uniform vec4 _RootColor = vec4(0.15, 0.1, 0.05, 1.0);
uniform float _HighlightShift = 0.0;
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
void main() {
    float strand = texture(_MainTex, vUV).r;
    vec3 albedo = mix(_RootColor.rgb, _BaseColor.rgb, smoothstep(0.0, 0.35, vUV.y)) * strand;
    vec3 n = normalize(vNormal);
    vec3 lit = kavo_lighting(albedo, n, vWorldPos);
#ifdef _HIGHLIGHT_ON
    float band = exp(-pow((vUV.y - 0.3 - _HighlightShift) / 0.08, 2.0));
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    lit += vec3(0.22) * band * strand * max(dot(n, toCamera), 0.0);
#endif
    fragColor = vec4(lit, 1.0);
}
