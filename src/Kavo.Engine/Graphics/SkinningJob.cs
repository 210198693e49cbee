using System.Numerics;

namespace Kavo.Engine;

/// <summary>What a skinned renderer's mesh is deformed by in one frame.</summary>
/// <param name="Renderer">The renderer that owns the deformed vertices; its draws of the frame read them.</param>
/// <param name="Bones">World-space skinning matrices (bind pose × bone), one per bind pose.</param>
/// <param name="BlendShaped">The renderer's blend-shaped stream 0; none deforms the mesh's own stream 0 (which a compute shader may have written).</param>
/// <param name="RendererToWorld">The renderer node's world matrix: vertices without bone weights follow it.</param>
public readonly record struct SkinningJob(Renderer Renderer, Mesh Mesh, Matrix4x4[] Bones, DeformedVertices? BlendShaped, Matrix4x4 RendererToWorld);
