namespace Kavo.Engine.Assets;

/// <summary>What a model import needs from where the model comes from.</summary>
/// <param name="Label">Names the model in log lines ("bundle path: Head.glb").</param>
/// <param name="Name">The entry's name without folder and extension; names a root made for several scene roots.</param>
/// <param name="ReadExternal">Reads a buffer or image URI relative to the model.</param>
/// <param name="References">Assets, resources and shaders the model's materials and components name.</param>
/// <param name="Warn">Reports a problem that skips a part of the model.</param>
internal sealed record ImportContext(
    string Label,
    string Name,
    Func<string, byte[]> ReadExternal,
    SourceReferences References,
    Action<string> Warn);
