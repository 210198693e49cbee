namespace KavoAvatar;

/// <summary>Constants of the build.</summary>
public static class VersionName
{
    /// <summary>Build version, written into every log line.</summary>
    public const string LumoCodeVersion = "1.3.1.617-release-221201-202303-c4f5561577";

    /// <summary>Loopback address of the message mirror.</summary>
    public const string ipAddress = "127.0.0.1";
}
