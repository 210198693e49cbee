namespace KavoAvatar.Tests.Support;

/// <summary>The one collection of tests that touch the avatar system's statics; never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AvatarCollection
{
    public const string Name = "avatar statics";
}
