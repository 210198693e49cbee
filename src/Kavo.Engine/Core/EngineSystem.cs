namespace Kavo.Engine;

/// <summary>A subsystem plugged into the frame loop (physics, animation, rendering, windowing).</summary>
/// <remarks>
/// Every hook runs on the main thread at its fixed place of the frame:
/// <see cref="BeginFrame"/> (step 1), <see cref="FixedStep"/> (step 2, after each FixedUpdate pass),
/// <see cref="Animate"/> (step 4), <see cref="Render"/> (step 6) and <see cref="EndFrame"/> (step 7, last).
/// </remarks>
public abstract class EngineSystem
{
    /// <summary>The engine this system belongs to.</summary>
    protected Engine Engine { get; private set; } = null!;

    internal void Attach(Engine engine)
    {
        Engine = engine;
        OnAttached();
    }

    /// <summary>Called once when the system joins an engine.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>After the clock advanced: window events, requests queued by other threads.</summary>
    public virtual void BeginFrame()
    {
    }

    /// <summary>One fixed step, after the behaviours' FixedUpdate.</summary>
    public virtual void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>The animation step, between Update and LateUpdate.</summary>
    public virtual void Animate(float deltaTime)
    {
    }

    /// <summary>Renders the cameras.</summary>
    public virtual void Render()
    {
    }

    /// <summary>The very end of the frame, after end-of-frame sequences and deferred destroys: present.</summary>
    public virtual void EndFrame()
    {
    }

    /// <summary>Called when the engine is disposed, in reverse order of attachment.</summary>
    public virtual void Shutdown()
    {
    }
}
