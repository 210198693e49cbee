namespace Kavo.Engine;

/// <summary>Receives every message of the engine's log.</summary>
/// <param name="condition">The message text.</param>
/// <param name="stackTrace">Stack trace for errors and exceptions; empty otherwise.</param>
/// <param name="type">The message's severity.</param>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
