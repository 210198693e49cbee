namespace KavoAvatar;

/// <summary>The sink of <see cref="KLog"/>: receives every line with its decorated tag.</summary>
/// <remarks>Called from the main thread and from host threads at the same time.</remarks>
public interface KLogListener
{
    /// <summary>A debug line.</summary>
    void d(string TAG, string msg);

    /// <summary>An info line.</summary>
    void i(string TAG, string msg);

    /// <summary>A warning line.</summary>
    void w(string TAG, string msg);

    /// <summary>An error line.</summary>
    void e(string TAG, string msg);
}
