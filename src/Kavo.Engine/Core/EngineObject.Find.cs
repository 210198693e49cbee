namespace Kavo.Engine;

public abstract partial class EngineObject
{
    /// <summary>The first <typeparamref name="T"/> in the current engine's scene (<see cref="Scene.FindObjectOfType{T}"/>).</summary>
    /// <exception cref="InvalidOperationException">No engine has been created.</exception>
    public static T? FindObjectOfType<T>() where T : class =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Scene.FindObjectOfType<T>();
}
