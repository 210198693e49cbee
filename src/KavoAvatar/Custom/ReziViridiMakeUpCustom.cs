namespace KavoAvatar;

/// <summary>The make-up behaviour of the face-only model; it behaves exactly like <see cref="ZodIzivAvIdizez"/>.</summary>
public sealed class ReziViridiMakeUpCustom : ZodIzivAvIdizez
{
}
