using Kavo.Engine;

namespace KavoAvatar;

/// <summary>JSON facade over the engine's plain-record serialiser, with one retry.</summary>
/// <remarks>
/// Records are read and written as one member per serialised field, in declaration order; members a record
/// lacks are ignored, fields the document lacks keep their defaults. A failure is written to standard output,
/// retried once and then passed to the caller; nothing goes to the system log.
/// </remarks>
public static class KavoJsonUtil
{
    /// <summary>Parses <paramref name="content"/> into a new <typeparamref name="T"/>; an empty or absent text gives none.</summary>
    public static T? DeserializeObject<T>(string? content)
    {
        if (string.IsNullOrEmpty(content)) return default;
        try
        {
            return FromJson<T>(content);
        }
        catch (Exception failure)
        {
            Console.WriteLine(failure);
            return DeserializeObjectSpecial<T>(content);
        }
    }

    /// <summary>Parses without the retry.</summary>
    public static T? DeserializeObjectSpecial<T>(string content) => FromJson<T>(content);

    /// <summary>The plain parse.</summary>
    public static T? FromJson<T>(string content) => JsonRecord.FromJson<T>(content);

    /// <summary>The compact JSON text of <paramref name="type"/>; an absent object gives "".</summary>
    public static string SerializeObject<T>(T? type)
    {
        if (type is null) return string.Empty;
        try
        {
            return ToJson(type);
        }
        catch (Exception failure)
        {
            Console.WriteLine(failure);
            return SerializeObjectSpecial(type);
        }
    }

    /// <summary>Serialises without the retry.</summary>
    public static string SerializeObjectSpecial<T>(T type) => ToJson(type);

    /// <summary>The plain serialisation.</summary>
    public static string ToJson<T>(T type) => JsonRecord.ToJson(type);
}
