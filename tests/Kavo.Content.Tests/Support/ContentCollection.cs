namespace Kavo.Content.Tests.Support;

/// <summary>The test classes that share one generation run.</summary>
[CollectionDefinition(Name)]
public sealed class ContentCollection : ICollectionFixture<GeneratedContent>
{
    public const string Name = "generated content";
}
