namespace Kavo.Engine;

/// <summary>Makes a non-public field serialised: written to JSON, set from model extras and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
