namespace Kavo.Engine;

/// <summary>A monotonic time source in seconds.</summary>
/// <remarks>Read by the main thread each frame and by any thread for real time since start-up.</remarks>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin.</summary>
    double Seconds { get; }
}
