#name BlendShape
#kernel CSBlendShapeAdd 64 1 1
#kernel CSBlendShapeAddFast 64 1 1
#kernel CSReset 64 1 1
#kernel CSWriteBack 64 1 1

// Expression blend shapes on the GPU. CSReset copies the rest positions and normals into the working
// buffers; CSBlendShapeAdd adds "weight" times one blend shape's packed deltas (positions and normals),
// CSBlendShapeAddFast positions only (brows, blinks and the low graphics level); CSWriteBack writes the
// working data into the mesh's raw vertex buffer (position at word 0, normal at word 3 of each vertex).
layout(std430) buffer vertices { float vertices_data[]; };
layout(std430) buffer tempResultVertices { float tempResultVertices_data[]; };
layout(std430) buffer normals { float normals_data[]; };
layout(std430) buffer tempResultNormals { float tempResultNormals_data[]; };
layout(std430) buffer blendShapeVertices { float blendShapeVertices_data[]; };
layout(std430) buffer blendShapeNormals { float blendShapeNormals_data[]; };
layout(std430) buffer vertexIndexs { int vertexIndexs_data[]; };
layout(std430) buffer resultVertices { uint resultVertices_data[]; };
layout(std430) buffer resultNormals { uint resultNormals_data[]; };

uniform int vertexCount;
uniform int vertexStride;
uniform int blendShapeIndex;
uniform int vertexIndexLength;
uniform int offset;
uniform float weight;

void addDeltas(bool withNormals) {
    uint i = gl_GlobalInvocationID.x;
    if (i >= uint(vertexIndexLength)) return;
    uint slot = uint(offset) + i;
    uint v = uint(vertexIndexs_data[slot]);
    for (uint k = 0u; k < 3u; k++) {
        tempResultVertices_data[3u * v + k] += weight * blendShapeVertices_data[3u * slot + k];
        if (withNormals) tempResultNormals_data[3u * v + k] += weight * blendShapeNormals_data[3u * slot + k];
    }
}

void CSBlendShapeAdd() { addDeltas(true); }

void CSBlendShapeAddFast() { addDeltas(false); }

void CSReset() {
    uint i = gl_GlobalInvocationID.x;
    if (i >= uint(vertexCount)) return;
    for (uint k = 0u; k < 3u; k++) {
        tempResultVertices_data[3u * i + k] = vertices_data[3u * i + k];
        tempResultNormals_data[3u * i + k] = normals_data[3u * i + k];
    }
}

void CSWriteBack() {
    uint i = gl_GlobalInvocationID.x;
    if (i >= uint(vertexCount)) return;
    uint base = i * uint(vertexStride);
    vec3 n = vec3(tempResultNormals_data[3u * i], tempResultNormals_data[3u * i + 1u], tempResultNormals_data[3u * i + 2u]);
    float len = length(n);
    n = len > 1e-8 ? n / len : vec3(0.0, 1.0, 0.0);
    for (uint k = 0u; k < 3u; k++) {
        resultVertices_data[base + k] = floatBitsToUint(tempResultVertices_data[3u * i + k]);
        resultNormals_data[base + 3u + k] = floatBitsToUint(n[k]);
    }
}
