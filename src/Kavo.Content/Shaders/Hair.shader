#name Kavo/Hair
#queue 2450
#blend premultiplied
#zwrite on
#cull back
#keywords _HIGHLIGHT_ON

// Hair: grey strands in _MainTex coloured from _RootColor at the roots (v = 0, the crown) to _BaseColor
// towards the ends (v = 1), where they thin out into the skin. Two highlights run across the strands, following the
// mesh tangents along them: a narrow pale one and a broad one in the hair's colour. _HIGHLIGHT_ON adds a sheen band across
// the strands, moved along them by _HighlightShift. Drawn after the opaque queue so the thinning ends blend over the skin;
// premultiplied, so the target keeps its opaque alpha under them.
uniform vec4 _BaseColor = vec4(0.3, 0.2, 0.1, 1.0);
uniform vec4 _RootColor = vec4(0.15, 0.1, 0.05, 1.0);
uniform float _HighlightShift = 0.0;
uniform float _EdgeSoftness = 0.14;
uniform sampler2D _MainTex;

#vertex
out vec2 vUV;
out vec3 vNormal;
out vec3 vTangent;
out vec3 vWorldPos;
void main() {
    KavoVertex v = kavo_vertex();
    vUV = v.uv;
    vNormal = v.normal;
    vTangent = v.tangent.xyz;
    vWorldPos = v.position;
    gl_Position = kavo_MatrixVP * vec4(v.position, 1.0);
}

#fragment
in vec2 vUV;
in vec3 vNormal;
in vec3 vTangent;
in vec3 vWorldPos;
out vec4 fragColor;

#include "Shading.glsl"

// The strand direction at this point: the mesh's tangent, or for a mesh without tangents the way down the surface.
vec3 strandDirection(vec3 n) {
    vec3 t = vTangent - n * dot(vTangent, n);
    if (dot(t, t) > 1e-8) return normalize(t);
    vec3 down = vec3(0.0, -1.0, 0.0) - n * -n.y;
    return dot(down, down) > 1e-8 ? normalize(down) : normalize(cross(n, vec3(1.0, 0.0, 0.0)));
}

// Kajiya-Kay: the highlight of a thin cylinder along t, peaking where the half vector crosses the strand.
float strandHighlight(vec3 t, vec3 halfway, float power) {
    float along = dot(t, halfway);
    return pow(sqrt(max(1.0 - along * along, 0.0)), power);
}

void main() {
    float strand = texture(_MainTex, vUV).r;
    // Strands end at different lengths, so the edge is ragged and soft rather than a cut line.
    float alpha = 1.0 - smoothstep(1.0 - _EdgeSoftness, 1.0, vUV.y + (strand - 0.62) * _EdgeSoftness);
    if (alpha < 0.01) discard;
    vec3 albedo = mix(_RootColor.rgb, _BaseColor.rgb, smoothstep(0.0, 0.35, vUV.y)) * strand;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    vec3 halfway = normalize(toCamera - kavo_LightDirection);
    vec3 t = strandDirection(n);
    float shadow = kavo_shadow(vWorldPos);
    float facing = smoothstep(-0.1, 0.4, dot(n, -kavo_LightDirection)) * shadow;
    float jitter = (strand - 0.62) * 0.5;
    float narrow = strandHighlight(normalize(t + n * (0.10 + jitter)), halfway, 90.0);
    float broad = strandHighlight(normalize(t + n * (-0.10 + jitter)), halfway, 22.0);
    vec3 highlight = kavo_LightColor * facing * (vec3(0.16) * narrow + _BaseColor.rgb * 0.45 * broad) * strand;
    vec3 lit = albedo * (shading_ambient(n) + shading_main(n, shadow, 0.3, vec3(0.0)) + shading_additional(vWorldPos, n)) + highlight;
#ifdef _HIGHLIGHT_ON
    float band = exp(-pow((vUV.y - 0.3 - _HighlightShift) / 0.08, 2.0));
    lit += vec3(0.22) * band * strand * max(dot(n, toCamera), 0.0);
#endif
    fragColor = vec4(shading_finish(lit) * alpha, alpha);
}
