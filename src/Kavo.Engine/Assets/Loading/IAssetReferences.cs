namespace Kavo.Engine.Assets;

/// <summary>How an object being loaded reaches other objects: its own bundle, the resource folder, shaders by name.</summary>
internal interface IAssetReferences
{
    /// <summary><c>{"asset": name}</c>: an object of the same bundle (or folder), or none.</summary>
    EngineObject? Asset(string name);

    /// <summary><c>{"resource": path}</c>: an object of the built-in resource folder, or none.</summary>
    EngineObject? Resource(string path);

    /// <summary>A shader by its name: the same bundle's, the built-in ones, then the resource folder's.</summary>
    Shader? FindShader(string name);
}
