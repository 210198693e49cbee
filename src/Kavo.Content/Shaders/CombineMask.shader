#name Kavo/CombineMask
#queue 2000
#zwrite off
#ztest always
#cull off

// Merges up to four garment masks into one skin mask, drawn as a full-target pass over the white input
// (_MainTex). A mask hides skin where it is dark; the result keeps the darkest of all masks. Unset mask
// slots read as white and hide nothing.
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex1;
uniform sampler2D _MaskTex2;
uniform sampler2D _MaskTex3;
uniform sampler2D _MaskTex4;

#vertex
out vec2 vUV;
void main() {
    vUV = kavo_UV0;
    gl_Position = vec4(kavo_UV0 * 2.0 - 1.0, 0.0, 1.0);
}

#fragment
in vec2 vUV;
out vec4 fragColor;
void main() {
    float m = texture(_MainTex, vUV).r;
    m = min(m, texture(_MaskTex1, vUV).r);
    m = min(m, texture(_MaskTex2, vUV).r);
    m = min(m, texture(_MaskTex3, vUV).r);
    m = min(m, texture(_MaskTex4, vUV).r);
    fragColor = vec4(m, m, m, 1.0);
}
