using System.Text.Json;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>Reads an analysed appearance from a JSON file: <c>{"gender": 0, "glass": 1, "beard": 11, "hair": 291,
/// "faceShapeFeatures": [0.5, ...]}</c>.</summary>
internal static class AnalysedFeatureFile
{
    /// <exception cref="EditorFileException">The file cannot be read or is not an analysed appearance; the message names
    /// the file and the reason.</exception>
    public static KavoAvatarAIFeature Read(string path)
    {
        try
        {
            return KavoJsonUtil.DeserializeObject<KavoAvatarAIFeature>(File.ReadAllText(path))
                ?? throw new EditorFileException($"{path} is empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new EditorFileException($"{path} cannot be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new EditorFileException($"{path} is not an analysed appearance: {e.Message}", e);
        }
    }
}
