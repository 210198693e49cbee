#name Kavo/FurShell
#queue 4000
#blend premultiplied
#zwrite off
#cull back

// One shell layer of short fur (beards): the skin's triangles pushed out along the normal to the height _LayerOffset
// (0..1] of _FurLength, the layers drawn inside out. Every texel of _FurNoise, tiled _FurDensity times over the face's UVs,
// is the foot of a strand: red is its height (0 where no strand grows), green its shade. A layer keeps the strands that
// reach it, and the filtered texel narrows as the layers climb, so strands taper and the fur thins towards the tips.
// _FurMask (in the face's UVs) shortens the strands towards the edges of the beard, so it fades into the skin rather than
// ending at a line. Colours run from _RootColor at the skin to _Color at the tips; a highlight across the strands
// (_Specular) and a rim towards the silhouette (_RimColor). Premultiplied, so the target keeps its opaque alpha under it.
uniform float _LayerOffset = 0.5;
uniform float _FurLength = 0.004;
uniform float _FurDensity = 2.0;
uniform int _FurTenacity = 2;
uniform sampler2D _FurNoise;
uniform sampler2D _FurMask;
uniform vec4 _Color = vec4(0.2, 0.14, 0.1, 1.0);
uniform vec4 _RootColor = vec4(0.1, 0.07, 0.05, 1.0);
uniform vec4 _Specular = vec4(1.0);
uniform vec4 _RimColor = vec4(0.0);

#vertex
out vec2 vUV;
out vec3 vNormal;
out vec3 vWorldPos;
out float vMask;
void main() {
    KavoVertex v = kavo_vertex();
    vec3 n = normalize(v.normal);
    // Strands lean downwards the further out they are; stiffer fur (higher tenacity) leans less.
    float lean = 0.35 / float(max(_FurTenacity, 1));
    float h = _FurLength * _LayerOffset;
    vec3 p = v.position + n * h - vec3(0.0, lean * h * _LayerOffset, 0.0);
    vUV = v.uv;
    vNormal = n;
    vWorldPos = p;
    // The mask is smooth at the mesh's scale: read per vertex, so fragments beyond the beard's reach stop before any lookup.
    vMask = textureLod(_FurMask, v.uv, 0.0).r;
    gl_Position = kavo_MatrixVP * vec4(p, 1.0);
}

#fragment
in vec2 vUV;
in vec3 vNormal;
in vec3 vWorldPos;
in float vMask;
out vec4 fragColor;

#include "Shading.glsl"

void main() {
    if (vMask < _LayerOffset) discard;
    vec4 strand = texture(_FurNoise, vUV * _FurDensity);
    float height = strand.r * vMask;
    if (height < _LayerOffset) discard;
    float t = _LayerOffset;
    vec3 n = normalize(vNormal);
    vec3 toCamera = normalize(kavo_CameraPosition - vWorldPos);
    // Deep in the fur little light arrives: the roots darken, the tips take the fur's colour; strands differ a little.
    vec3 albedo = mix(_RootColor.rgb, _Color.rgb, smoothstep(0.0, 0.8, t)) * (0.75 + 0.5 * strand.g);
    float occlusion = mix(0.55, 1.0, t);
    float shadow = kavo_shadow(vWorldPos);
    vec3 light = shading_ambient(n) * occlusion + shading_main(n, shadow, 0.5, vec3(0.0)) * occlusion + shading_additional(vWorldPos, n);
    float highlight = shading_specular(n, toCamera, 18.0) * shadow * t * 0.25;
    float rim = pow(1.0 - clamp(dot(n, toCamera), 0.0, 1.0), 2.0) * t;
    vec3 lit = albedo * light + kavo_LightColor * _Specular.rgb * highlight + rim * _RimColor.rgb;
    // The strand's core stays dense; where it is about to end, at its tip, it becomes see-through.
    float alpha = _Color.a * mix(0.9, 0.5, t) * smoothstep(_LayerOffset, _LayerOffset + 0.08, height + 0.04);
    fragColor = vec4(shading_finish(lit) * alpha, alpha);
}
