namespace KavoAvatar.Tests.Support;

/// <summary>A call of <c>onCharacterRendererCallback</c>.</summary>
public readonly record struct HostTexture(RoleID RoleId, int TextureId);
