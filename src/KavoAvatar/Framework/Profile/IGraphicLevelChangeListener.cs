namespace KavoAvatar;

/// <summary>Told when the graphics level changes; roles register while they live.</summary>
public interface IGraphicLevelChangeListener
{
    /// <summary>The graphics level is now <paramref name="level"/> (main thread).</summary>
    void onChange(GraphicLevel level);
}
