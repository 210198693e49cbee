namespace KavoAvatar;

/// <summary>A custom updater that a role binder runs every frame.</summary>
public abstract class IATCustom
{
    /// <summary>The role binder that runs this updater.</summary>
    public ATRoleBinder? _binder;

    /// <summary>One frame's work.</summary>
    public abstract void update();
}
