using System.Reflection;

namespace Kavo.Engine.Frame;

/// <summary>Per behaviour type: which frame calls it overrides and its execution order, looked up once.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> s_cache = new();
    private static readonly Lock s_lock = new();

    private BehaviourTypeInfo(Type type)
    {
        if (Overrides(type, "Update")) Phases |= Phase.Update;
        if (Overrides(type, "LateUpdate")) Phases |= Phase.LateUpdate;
        if (Overrides(type, "FixedUpdate")) Phases |= Phase.FixedUpdate;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public Phase Phases { get; }

    public int Order { get; }

    public static BehaviourTypeInfo Of(Type type)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(type, out var info))
            {
                info = new BehaviourTypeInfo(type);
                s_cache.Add(type, info);
            }
            return info;
        }
    }

    // Only behaviours that override a call are put into its list, so empty bases cost nothing per frame.
    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
