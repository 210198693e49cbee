namespace KavoAvatar;

/// <summary>Answers the front end's questions from its configuration record: model, body-shape and package paths, the
/// default description and feature map of a model, the colour and animation keys and the face-shape order.</summary>
/// <remarks>
/// Without a configuration record every lookup logs "GetAvatarPrefabPath error,avatarPath is null." and yields none.
/// Every lookup reads the configuration again and the files on every call; nothing is cached. Main thread only; file
/// reads block the caller.
/// </remarks>
public sealed class KavoAvatarConfigMgr
{
    public const string TAG = "KavoAvatarConfigMgr";

    public static readonly string MODEL_ID_MALE = "male";
    public static readonly string MODEL_ID_FEMALE = "female";

    private const string NoConfiguration = "GetAvatarPrefabPath error,avatarPath is null.";

    private readonly KavoAvatarConfig? _avatarConfig;
    private readonly List<string> _faceShapeOrder;

    /// <param name="avatarConfig">The configuration record; none leaves every lookup without an answer.</param>
    /// <param name="faceShapeOrder">Face-shape property IDs in the order of the analysed face-shape values.</param>
    public KavoAvatarConfigMgr(KavoAvatarConfig? avatarConfig = null, IEnumerable<string>? faceShapeOrder = null)
    {
        _avatarConfig = avatarConfig;
        _faceShapeOrder = faceShapeOrder is null ? new List<string>() : new List<string>(faceShapeOrder);
    }

    /// <summary>The base path and the model's template path; "" for a model the configuration lacks.</summary>
    public string? GetAvatarPrefabPath(string modelID) => ModelPath(modelID, item => item.prefabPath);

    /// <summary>The base path and the model's body-shape path; "" for a model the configuration lacks.</summary>
    public string? GetAvatarBodyShapePath(string modelID) => ModelPath(modelID, item => item.bodyShapePath);

    /// <summary>The base path, the package path and the package ID, joined as they are.</summary>
    public string? GetAvatarPackagePath(string packageID) =>
        Configuration() is { } config ? config.basePath + config.packagePath + packageID : null;

    /// <summary>The description read from <paramref name="json"/>, or from the model's default description file when
    /// <paramref name="json"/> is empty (with several entries of the model, the last one's).</summary>
    /// <exception cref="IOException">The default description file cannot be read.</exception>
    /// <exception cref="System.Text.Json.JsonException">The text is not a description.</exception>
    public KavoAvatarInfo? GetAvatarInfo(string modelID, string? json)
    {
        if (string.IsNullOrEmpty(modelID))
        {
            KLog.e(TAG, "GetAvatarInfo modelID is null or empty");
            return null;
        }
        if (Configuration() is not { } config) return null;
        if (string.IsNullOrEmpty(json))
        {
            foreach (var item in config.config)
            {
                if (item.id == modelID)
                {
                    var path = config.basePath + item.defaultPath;
                    KLog.d(TAG, "avatar path:" + path);
                    json = FrontendFiles.ReadText(path);
                }
                KLog.d(TAG, "config item id:" + item.id);
            }
        }
        return KavoAvatarInfo.ConstructFromJson(json);
    }

    /// <summary>The model's feature map (with several entries of the model, the last one's); a map with every part
    /// absent when the configuration lacks the model, none for an empty file.</summary>
    /// <exception cref="IOException">The feature map file cannot be read.</exception>
    /// <exception cref="System.Text.Json.JsonException">The text is not a feature map.</exception>
    public KavoFeatureMap? GetPropertyMap(string modelID)
    {
        if (Configuration() is not { } config) return null;
        KavoFeatureMap? map = new();
        foreach (var item in config.config)
        {
            if (item.id != modelID) continue;
            var path = config.basePath + item.propertyPath;
            KLog.d(TAG, "propertyPath:" + path);
            map = KavoFeatureMap.ConstructFromJson(FrontendFiles.ReadText(path));
        }
        return map;
    }

    public AvatarHairConfig? GetAvatarHairColorConfig() => Configuration()?.hairConfig;

    public AvatarSkinConfig? GetAvatarSkinColorConfig() => Configuration()?.skinConfig;

    public AvatarAnimationConfig? GetAvatarAnimationConfig() => Configuration()?.animationConfig;

    /// <summary>"male" for 0, "female" for any other value.</summary>
    public string GetModelID(int index) => index == 0 ? MODEL_ID_MALE : MODEL_ID_FEMALE;

    /// <summary>Face-shape property IDs in the order of the analysed face-shape values.</summary>
    public List<string> GetfaceShapeOrder() => _faceShapeOrder;

    private KavoAvatarConfig? Configuration()
    {
        if (_avatarConfig is null) KLog.e(TAG, NoConfiguration);
        return _avatarConfig;
    }

    // The first entry of the model, exactly as written; the entries before it are logged.
    private string? ModelPath(string modelID, Func<AvatarConfigItem, string> path)
    {
        if (Configuration() is not { } config) return null;
        foreach (var item in config.config)
        {
            if (item.id == modelID) return config.basePath + path(item);
            KLog.d(TAG, "config item id:" + item.id);
        }
        return "";
    }
}
