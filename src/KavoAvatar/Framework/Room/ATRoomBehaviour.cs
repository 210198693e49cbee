using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The empty base of every room component.</summary>
public abstract class ATRoomBehaviour : Behaviour;
