using System.Text.Json;
using SharpGLTF.Schema2;

namespace Kavo.Engine.Assets;

/// <summary>A glTF model as read: the library's object model and the document's JSON, for the extensions the library
/// keeps as opaque nodes (the VRM humanoid, expressions and toon materials).</summary>
/// <param name="Model">The model, strictly validated.</param>
/// <param name="Json">The document's root object; it stays valid after the read.</param>
internal sealed record GltfDocument(ModelRoot Model, JsonElement Json);
