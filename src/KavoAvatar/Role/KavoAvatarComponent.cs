using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The dispatcher on an avatar's root node: fans expression frames and properties out to the model's behaviours.</summary>
/// <remarks>
/// The behaviours are gathered once, when the component is created, from its node and the active nodes below in
/// depth-first order; behaviours added later are never dispatched to, destroyed ones are skipped. A behaviour that
/// throws ends the dispatch: the later behaviours are skipped and an <see cref="AvatarBehaviourException"/> naming
/// it reaches the caller. Main thread only.
/// </remarks>
public class KavoAvatarComponent : Behaviour
{
    protected readonly List<ExpressionAvatarBehaviour> _expressionBehaviours = new();
    protected readonly List<PropertyAvatarBehaviour> _propertyBehaviours = new();

    /// <summary>The expression receivers, in the order found.</summary>
    public IReadOnlyList<ExpressionAvatarBehaviour> ExpressionBehaviours => _expressionBehaviours;

    /// <summary>The property receivers, in the order found.</summary>
    public IReadOnlyList<PropertyAvatarBehaviour> PropertyBehaviours => _propertyBehaviours;

    /// <summary>Gathers the behaviours of the model.</summary>
    protected override void Awake()
    {
        Node.GetComponentsInChildren(includeInactive: false, _expressionBehaviours);
        Node.GetComponentsInChildren(includeInactive: false, _propertyBehaviours);
    }

    /// <summary>Hands one expression frame to every expression behaviour.</summary>
    public virtual void SetExpressions(float[] values) => DispatchExpressions(values);

    /// <summary>Hands one expression frame to every expression behaviour; the angles are not passed on.</summary>
    public virtual void SetExpressions(float[] values, float angleX, float angleY, float angleZ) => DispatchExpressions(values);

    /// <summary>Hands a property set on its own to every property behaviour; every behaviour sees every key.</summary>
    public virtual void SetProperty(string key, string value)
    {
        var entry = new OnePackageProperty { property = key, value = value };
        foreach (var behaviour in _propertyBehaviours)
        {
            if (!behaviour.IsAlive) continue;
            try
            {
                behaviour.OnPropertyChanged(key, entry, null);
            }
            catch (Exception e)
            {
                throw new AvatarBehaviourException(behaviour, "property \"" + HostText.Cut(key) + "\"", e);
            }
        }
    }

    /// <summary>A package request; the avatar component itself does nothing with it.</summary>
    public virtual void SetPackage(string? packagePath)
    {
    }

    private void DispatchExpressions(float[] values)
    {
        foreach (var behaviour in _expressionBehaviours)
        {
            if (!behaviour.IsAlive) continue;
            try
            {
                behaviour.OnExpression(values);
            }
            catch (Exception e)
            {
                throw new AvatarBehaviourException(behaviour, "an expression frame", e);
            }
        }
    }
}
