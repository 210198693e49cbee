namespace KavoAvatar;

/// <summary>The four levels of <see cref="KLog"/>.</summary>
internal enum KLogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
