using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace KavoAvatar.Tests.Support;

/// <summary>Vertex accessors of glTF models built in code, each over a buffer view of its own.</summary>
public static class GltfAccessors
{
    /// <summary>An accessor of <paramref name="count"/> vertices read from <paramref name="bytes"/>.</summary>
    public static Accessor Vertex(ModelRoot model, byte[] bytes, int count, DimensionType dimensions, EncodingType encoding = EncodingType.FLOAT)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, encoding, false));
        return accessor;
    }

    /// <summary>One float vector per vertex, of two, three or four components.</summary>
    public static Accessor Vec2(ModelRoot model, Vector2[] values) => Vertex(model, Bytes(values), values.Length, DimensionType.VEC2);

    public static Accessor Vec3(ModelRoot model, Vector3[] values) => Vertex(model, Bytes(values), values.Length, DimensionType.VEC3);

    public static Accessor Vec4(ModelRoot model, Vector4[] values) => Vertex(model, Bytes(values), values.Length, DimensionType.VEC4);

    /// <summary>Four joint indices per vertex, as unsigned shorts.</summary>
    public static Accessor Joints(ModelRoot model, ushort[] indices) =>
        Vertex(model, Bytes(indices), indices.Length / 4, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT);

    private static byte[] Bytes<T>(T[] values) where T : unmanaged => MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
}
