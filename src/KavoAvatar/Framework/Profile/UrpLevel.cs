namespace KavoAvatar;

/// <summary>The render-pipeline presets; each names its settings file in the built-in resource folder.</summary>
public enum UrpLevel
{
    LowUrpConfig = 1,
    MediumUrpConfig = 11,
    HighConfig = 21,
}
