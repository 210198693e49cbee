using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>The configuration the editor supplies with its front end: a configuration record and the face-shape order
/// from the sample content, the record's paths made to start at the content directory.</summary>
internal static class FrontendConfiguration
{
    public const string FaceShapeOrderFile = "frontend/face_shape_order.json";

    /// <exception cref="EditorFileException">A file is missing or is not what it should be.</exception>
    public static KavoAvatarConfigMgr Load(string contentDirectory, EditorModel model)
    {
        var config = Read<KavoAvatarConfig>(contentDirectory, model.ConfigFile);
        // The record's paths are relative to the content directory; the front end joins them as they are.
        var basePath = Path.Combine(contentDirectory, config.basePath);
        config.basePath = basePath.EndsWith(Path.DirectorySeparatorChar) ? basePath : basePath + Path.DirectorySeparatorChar;
        if (!config.config.Any(item => item.id == model.ModelID))
            throw new EditorFileException($"{Path.Combine(contentDirectory, model.ConfigFile)} has no model \"{model.ModelID}\"");
        return new KavoAvatarConfigMgr(config, Read<List<string>>(contentDirectory, FaceShapeOrderFile));
    }

    private static T Read<T>(string contentDirectory, string file)
    {
        var path = Path.Combine(contentDirectory, file);
        try
        {
            return KavoJsonUtil.DeserializeObject<T>(File.ReadAllText(path)) ?? throw new EditorFileException($"{path} is empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            throw new EditorFileException($"{path} cannot be read: {e.Message}", e);
        }
    }
}
