namespace KavoAvatar;

/// <summary>The idle expression as a model may carry it in place of <see cref="RoleDefaultExpression"/>; it behaves the same.</summary>
public sealed class ReziViridiRoleDefaultExpression : RoleDefaultExpression
{
}
