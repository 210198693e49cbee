using System.Reflection;

namespace Kavo.Engine;

/// <summary>Sets named fields and properties by reflection, public or not; unknown names are ignored.</summary>
public static class MemberAccess
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Assigns the instance field <paramref name="name"/> of the run-time type (or a base); false when there is none.</summary>
    public static bool TrySetField(object instance, string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(instance);
        for (var type = instance.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(name, InstanceMembers | BindingFlags.DeclaredOnly);
            if (field is null) continue;
            field.SetValue(instance, Convert(value, field.FieldType));
            return true;
        }
        return false;
    }

    /// <summary>Assigns the instance property <paramref name="name"/> through its setter; false when there is none.</summary>
    public static bool TrySetProperty(object instance, string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(instance);
        for (var type = instance.GetType(); type is not null; type = type.BaseType)
        {
            var property = type.GetProperty(name, InstanceMembers | BindingFlags.DeclaredOnly);
            if (property?.GetSetMethod(nonPublic: true) is not { } setter) continue;
            setter.Invoke(instance, [Convert(value, property.PropertyType)]);
            return true;
        }
        return false;
    }

    // Numbers and enums of another width are converted; everything else must already fit.
    private static object? Convert(object? value, Type target)
    {
        if (value is null || target.IsInstanceOfType(value)) return value;
        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (underlying.IsEnum) return Enum.ToObject(underlying, value);
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(underlying))
            return System.Convert.ChangeType(value, underlying, System.Globalization.CultureInfo.InvariantCulture);
        return value;
    }
}
