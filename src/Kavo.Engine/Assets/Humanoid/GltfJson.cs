using System.Buffers.Binary;
using System.Text.Json;

namespace Kavo.Engine.Assets;

/// <summary>The JSON document of a glTF file: the text of a <c>.gltf</c>, or the JSON chunk of a GLB.</summary>
internal static class GltfJson
{
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"

    /// <exception cref="AssetFormatException">Not glTF, larger than <paramref name="maxBytes"/>, or unreadable.</exception>
    public static JsonDocument ReadFile(string path, long maxBytes)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException(e.Message, e);
        }
        return Parse(bytes);
    }

    /// <exception cref="AssetFormatException">Neither a GLB with a JSON chunk nor JSON text.</exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> bytes)
    {
        var json = bytes;
        if (bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes.Span) == GlbMagic)
        {
            if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes.Span[16..]) != JsonChunk)
                throw new AssetFormatException("not a valid glTF 2.0 file (a GLB without its JSON chunk)");
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Span[12..]);
            if (length > bytes.Length - 20) throw new AssetFormatException("not a valid glTF 2.0 file (the GLB's JSON chunk is cut off)");
            json = bytes.Slice(20, (int)length);
        }
        try
        {
            var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
            document.Dispose();
            throw new AssetFormatException("not a valid glTF 2.0 file (its JSON is not an object)");
        }
        catch (JsonException e)
        {
            throw new AssetFormatException($"not a valid glTF 2.0 file ({e.Message})", e);
        }
    }
}
