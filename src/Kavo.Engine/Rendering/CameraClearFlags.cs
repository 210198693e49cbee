namespace Kavo.Engine;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky box material of <see cref="RenderSettings"/>, or the background colour without one.</summary>
    Skybox = 1,

    /// <summary>The camera's background colour.</summary>
    SolidColor = 2,

    /// <summary>Only the depth buffer.</summary>
    Depth = 3,

    /// <summary>Nothing: the target keeps its pixels.</summary>
    Nothing = 4,
}
