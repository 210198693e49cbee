namespace Kavo.Engine;

public abstract partial class Texture
{
    /// <summary>The graphics device's handle of this texture: the GL texture name on the OpenGL device.</summary>
    /// <remarks>Creates and uploads the GPU copy when needed. Main thread only.</remarks>
    public nint GetNativeTexturePtr() =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics.Device.GetNativeTexture(this);

    protected override void OnDestroyed()
    {
        Engine.Current?.Graphics.Device.Release(this);
        base.OnDestroyed();
    }
}
