namespace KavoAvatar.Tests.Support;

/// <summary>A line the host's log received.</summary>
public readonly record struct HostLogLine(HostLevel Level, string Text);
