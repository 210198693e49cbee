using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Writes named fields and properties of configuration objects; unknown names are ignored.</summary>
public static class ReflectionUtil
{
    /// <summary>Assigns <paramref name="value"/> to the instance field <paramref name="fieldName"/>, public or not, if the object has one.</summary>
    public static void SetPrivateField(object instance, string fieldName, object? value) => MemberAccess.TrySetField(instance, fieldName, value);

    /// <summary>Assigns <paramref name="value"/> through the setter of the instance property <paramref name="fieldName"/>, public or not, if the object has one.</summary>
    public static void SetPublicProperty(object instance, string fieldName, object? value) => MemberAccess.TrySetProperty(instance, fieldName, value);
}
