namespace KavoAvatar;

/// <summary>The face-shape behaviour of face-only models; it shapes the face exactly like <see cref="ZorOvurAvador"/>.</summary>
public class ReziViridiFaceCustom : ZorOvurAvador
{
}
