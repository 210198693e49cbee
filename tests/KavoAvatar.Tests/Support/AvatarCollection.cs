namespace KavoAvatar.Tests.Support;

/// <summary>The one collection of tests that touch the avatar system's statics; never run in parallel.</summary>
/// <remarks>Its tests may take the <see cref="SampleContent"/>, generated once when first asked for.</remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AvatarCollection : ICollectionFixture<SampleContent>
{
    public const string Name = "avatar statics";
}
