namespace Kavo.Engine;

/// <summary>Places a behaviour type's Update, LateUpdate and FixedUpdate before (lower) or after (higher) others.</summary>
/// <remarks>Behaviours of the same order run in the order they were started. The default order is 0.</remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
