namespace Kavo.Engine;

/// <summary>How an engine is created.</summary>
/// <param name="Clock">Time source; none uses the system clock.</param>
/// <param name="Platform">Platform to report instead of the real one (Android mode).</param>
/// <param name="ConsoleLogMinimum">Lowest severity the console sink writes; none silences it.</param>
/// <param name="DisplayCount">Number of displays the application offers (display 0 is the main window).</param>
/// <param name="GraphicsDevice">Makes the graphics device; none uses the <see cref="NullGraphicsDevice"/>, which draws nothing.</param>
public sealed record EngineOptions(
    IClock? Clock = null,
    RuntimePlatform? Platform = null,
    LogType? ConsoleLogMinimum = LogType.Log,
    int DisplayCount = 1,
    Func<IGraphicsDevice>? GraphicsDevice = null);
