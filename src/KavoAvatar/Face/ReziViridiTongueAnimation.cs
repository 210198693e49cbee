namespace KavoAvatar;

/// <summary>The tongue animation as a model may carry it in place of <see cref="TongueAnimation"/>; it behaves the same.</summary>
public sealed class ReziViridiTongueAnimation : TongueAnimation
{
}
