using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>One running engine: the scene, the clock, the log, the frame loop and the systems plugged into it.</summary>
/// <remarks>
/// The static facades (<see cref="Time"/>, <see cref="Application"/>, <see cref="Debug"/>, ...) read
/// <see cref="Current"/>, the engine created last. The thread that creates the engine is its main thread;
/// only the log may be used from other threads.
/// </remarks>
public sealed partial class Engine : IDisposable
{
    private static volatile Engine? s_current;

    private readonly List<EngineSystem> _systems = new();
    private bool _disposed;

    private Engine(EngineOptions options)
    {
        Options = options;
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock = options.Clock ?? new SystemClock();
        Log = new EngineLog { ConsoleMinimum = options.ConsoleLogMinimum };
        Scene = new Scene(this);
        Behaviours = new BehaviourRegistry();
        FrameTime = new FrameTime(Clock.Seconds);
        Sequences = new SequenceScheduler(FrameTime);
        Platform = options.Platform ?? RuntimePlatformInfo.Detect();
        Shaders = new ShaderLibrary();
        Displays = new DisplayTable(options.DisplayCount);
        AddSystem(new PhysicsSystem());
        AddSystem(new AnimationSystem());
        BuiltinShaders.RegisterIn(Shaders);
    }

    /// <summary>The engine the facades use, or none before the first <see cref="Create"/>.</summary>
    public static Engine? Current => s_current;

    /// <summary>Creates an engine, makes it current and makes the calling thread its main thread.</summary>
    /// <remarks>The graphics device is made last, with the new engine already current.</remarks>
    public static Engine Create(EngineOptions? options = null)
    {
        var engine = new Engine(options ?? new EngineOptions());
        s_current = engine;
        try
        {
            engine.Graphics = new RenderSystem(engine.Options.GraphicsDevice?.Invoke() ?? new NullGraphicsDevice());
            engine.Graphics.Attach(engine);
        }
        catch
        {
            Interlocked.CompareExchange(ref s_current, null, engine);
            throw;
        }
        return engine;
    }

    /// <summary>The options the engine was created with.</summary>
    public EngineOptions Options { get; }

    /// <summary>Managed id of the main thread.</summary>
    public int MainThreadId { get; }

    /// <summary>True on the engine's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>The clock that drives frame times; a <see cref="ManualClock"/> in tests.</summary>
    public IClock Clock { get; }

    /// <summary>The engine's log; usable from any thread.</summary>
    public EngineLog Log { get; }

    /// <summary>The one scene of the engine.</summary>
    public Scene Scene { get; }

    /// <summary>The platform the application reports; Android mode overrides the real one.</summary>
    public RuntimePlatform Platform { get; set; }

    /// <summary>Shaders by name.</summary>
    public ShaderLibrary Shaders { get; }

    /// <summary>The displays and their pending activation requests.</summary>
    public DisplayTable Displays { get; }

    /// <summary>Input of the main window, filled by the graphics back end each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The renderer and its graphics device.</summary>
    public RenderSystem Graphics { get; private set; } = null!;

    internal BehaviourRegistry Behaviours { get; }

    internal SequenceScheduler Sequences { get; }

    internal FrameTime FrameTime { get; }

    /// <summary>Frame rate the loop aims for; -1 runs as fast as the device allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Number of display refreshes to wait per presented frame; 0 turns vertical sync off.</summary>
    public int VSyncCount { get; set; }

    /// <summary>Length of one fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound of one frame's game delta time, so a stall does not explode the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Set by <see cref="Application.Quit"/>; <see cref="Run"/> stops after the current frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Adds a system to the frame loop; systems run in the order they were added.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        _systems.Add(system);
        system.Attach(this);
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or none.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var system in _systems)
            if (system is T match) return match;
        return null;
    }

    /// <summary>Throws when called off the main thread; guards structural scene changes and main-thread-only tables.</summary>
    /// <exception cref="InvalidOperationException">The calling thread is not the main thread.</exception>
    public void AssertMainThread(string operation)
    {
        if (!IsMainThread)
            throw new InvalidOperationException($"{operation} must be called on the engine's main thread");
    }

    /// <summary>Destroys the scene, shuts the systems down and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scene.DestroyAll();
        RunDeferredDestroys();
        _assets?.Dispose();
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try
            {
                _systems[i].Shutdown();
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }
        _systems.Clear();
        try
        {
            Graphics.Shutdown();
        }
        catch (Exception e)
        {
            Log.LogException(e);
        }
        Interlocked.CompareExchange(ref s_current, null, this);
    }
}
