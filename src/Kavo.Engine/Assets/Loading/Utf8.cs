using System.Text;

namespace Kavo.Engine.Assets;

internal static class Utf8
{
    /// <summary>Decodes UTF-8, dropping a leading byte-order mark.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}
