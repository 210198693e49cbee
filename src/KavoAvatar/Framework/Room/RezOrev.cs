namespace KavoAvatar;

/// <summary>A room of the plain kind under a name of its own.</summary>
public sealed class RezOrev : BaseRoom;
