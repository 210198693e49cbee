namespace KavoAvatar;

/// <summary>A <see cref="FrameAction"/> that runs a delegate.</summary>
internal sealed class DelegateFrameAction(Action action) : FrameAction
{
    protected override void Run() => action();
}
