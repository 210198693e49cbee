namespace KavoAvatar.Tests.Support;

/// <summary>Level of a line in the host's log, by the entry point that received it.</summary>
public enum HostLevel
{
    Debug,
    Info,
    Warn,
    Error,
}
