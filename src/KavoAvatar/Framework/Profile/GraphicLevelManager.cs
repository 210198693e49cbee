namespace KavoAvatar;

/// <summary>The current graphics level and the listeners that follow it.</summary>
/// <remarks>Main thread only; the listener list has no lock.</remarks>
public sealed partial class GraphicLevelManager
{
    public const string TAG = "GraphicLevelManager";

    private static GraphicLevelManager s_graphicLevel = new();

    private readonly List<IGraphicLevelChangeListener> mGraphicLevelListeners = new();
    private GraphicLevel mLevel = GraphicLevel.HIGH;

    private GraphicLevelManager()
    {
    }

    /// <summary>The singleton.</summary>
    public static GraphicLevelManager getInstance() => s_graphicLevel;

    /// <summary>The current level; <see cref="GraphicLevel.HIGH"/> until one is set.</summary>
    public GraphicLevel getLevel() => mLevel;

    /// <summary>Sets the level, applies its render-pipeline preset and tells every listener in registration order.</summary>
    /// <remarks>A preset that cannot be applied fails the call before any listener is told.</remarks>
    public void setLevel(GraphicLevel level)
    {
        updateLevel(level);
        // A listener may unregister itself while it is told.
        foreach (var listener in mGraphicLevelListeners.ToArray()) listener.onChange(level);
    }

    /// <summary>Sets the level and applies its preset without telling the listeners.</summary>
    public void updateLevel(GraphicLevel level)
    {
        mLevel = level;
        applyUrpPreset(level);
    }

    /// <summary>Appends a listener; one already registered is refused.</summary>
    public void registerLevelChangeListener(IGraphicLevelChangeListener listener)
    {
        if (mGraphicLevelListeners.Contains(listener))
        {
            KLog.d(TAG, "registerLevelChangeListener failed, listener already in registered");
            return;
        }
        mGraphicLevelListeners.Add(listener);
        KLog.d(TAG, "registerLevelChangeListener success, mGraphicLevelListeners size:" + mGraphicLevelListeners.Count);
    }

    /// <summary>Removes a listener.</summary>
    public void unregisterLevelChangeListener(IGraphicLevelChangeListener listener)
    {
        if (!mGraphicLevelListeners.Remove(listener))
        {
            KLog.d(TAG, "unregisterLevelChangeListener failed, listener not registered");
            return;
        }
        KLog.d(TAG, "unregisterLevelChangeListener success,  mGraphicLevelListeners size:" + mGraphicLevelListeners.Count);
    }

    /// <summary>Applies the render-pipeline preset of <paramref name="level"/> (<see cref="UniversalRenderPipelineConfig.SetUrpLevel"/>).</summary>
    /// <exception cref="InvalidDataException">The preset cannot be read; the previous settings stay.</exception>
    partial void applyUrpPreset(GraphicLevel level);

    internal static void ResetForTests() => s_graphicLevel = new GraphicLevelManager();
}
