namespace Kavo.Engine.Frame;

/// <summary>The per-frame calls a behaviour type overrides.</summary>
[Flags]
internal enum Phase
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
