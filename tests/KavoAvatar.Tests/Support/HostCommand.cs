namespace KavoAvatar.Tests.Support;

/// <summary>A call of <c>invokeNative</c>.</summary>
public readonly record struct HostCommand(RoleID RoleId, string? Cmd, string? Param);
