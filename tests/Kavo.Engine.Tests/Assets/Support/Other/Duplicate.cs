namespace Kavo.Engine.Tests.Assets.Support.Other;

/// <summary>Shares its simple name with <see cref="Support.Duplicate"/>.</summary>
public sealed class Duplicate : Component;
