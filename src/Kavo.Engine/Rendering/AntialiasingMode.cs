namespace Kavo.Engine;

/// <summary>Post-process anti-aliasing of a camera's picture.</summary>
public enum AntialiasingMode
{
    None,

    /// <summary>A fast approximate pass over the finished picture: edges found by contrast are blended along their
    /// direction, colour and alpha alike. Skipped while the pipeline multisamples.</summary>
    Fxaa,
}
