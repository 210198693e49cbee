using System.Globalization;
using System.Text.Json;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Shows and edits an avatar without the host: translates a JSON avatar description, face-shape values, package
/// IDs, colours, animations and expression frames into properties, package requests and expression frames of the avatar
/// component below it, and keeps the description up to date so that the application can read it back.</summary>
/// <remarks>
/// <see cref="modelID"/> and <see cref="avatarConfigMgr"/> must be set before the component is created
/// (<see cref="KavoAvatarFrontEnd.Attach"/> does so). Before the first successful <see cref="SetAvatarJson"/> the setters
/// still change the avatar but store nothing, and the getters answer nothing. A throwing behaviour of the avatar ends
/// the operation and reaches the caller. Main thread only.
/// </remarks>
public sealed partial class KavoAvatarBehaviour : Behaviour
{
    public const string TAG = "KavoAvatarBehaviour";

    /// <summary>The property the body shape of the model is set with.</summary>
    public const string BODY_SHAPE_KEY = "shapeplugin_sex";

    /// <summary>The avatar model, "male" or "female".</summary>
    public string modelID = "";

    /// <summary>The configuration; one without a record answers no lookup.</summary>
    public KavoAvatarConfigMgr avatarConfigMgr = new();

    private KavoAvatarComponent? _avatarComp;
    private KavoAvatarInfo? _avatarInfo;
    private readonly KavoExpression _neutral = new();

    /// <summary>The avatar component found when the component was created.</summary>
    public KavoAvatarComponent? avatarComponent => _avatarComp;

    private bool IsAvatarAlive => _avatarComp is { IsAlive: true };

    /// <summary>Finds the avatar component in the subtree and initialises a role with the configured model template.</summary>
    protected override void Awake()
    {
        _avatarComp = Node.GetComponentInChildren<KavoAvatarComponent>();
        if (_avatarComp is BaseRoleComponent role)
            role.init(string.IsNullOrEmpty(modelID) ? "" : avatarConfigMgr.GetAvatarPrefabPath(modelID));
    }

    /// <summary>Loads and applies a whole description: the body shape, every package, then every property.</summary>
    /// <param name="json">The description; empty loads the model's default description.</param>
    /// <exception cref="IOException">The default description file cannot be read.</exception>
    /// <exception cref="JsonException">The text is not a description.</exception>
    public void SetAvatarJson(string? json)
    {
        if (_avatarComp is null)
        {
            KLog.e(TAG, "_avatarComp is null");
            return;
        }
        SetAvatarBodyShape(modelID);
        _avatarInfo = avatarConfigMgr.GetAvatarInfo(modelID, json);
        if (_avatarInfo is null) return;
        foreach (var (slot, packageID) in _avatarInfo.package)
        {
            if (string.IsNullOrEmpty(packageID) || !IsAvatarAlive) continue;
            var path = avatarConfigMgr.GetAvatarPackagePath(packageID);
            _avatarComp.SetPackage(path);
            KLog.d(TAG, "SetPackage.Value:" + packageID + ",packagePath:" + path);
        }
        foreach (var (stored, value) in _avatarInfo.property)
        {
            if (string.IsNullOrEmpty(stored) || string.IsNullOrEmpty(value) || !IsAvatarAlive) continue;
            var key = PropertyKeyOf(stored);
            _avatarComp.SetProperty(key, value);
            KLog.d(TAG, "SetProperty Key:" + key + ",Value" + value);
        }
    }

    /// <summary>Sets the face-shape property to the decimal text of the value and stores it.</summary>
    public void SetFaceShape(string propertyID, float floatValue)
    {
        if (!IsAvatarAlive) return;
        var text = floatValue.ToString(CultureInfo.InvariantCulture);
        _avatarComp!.SetProperty(propertyID, text);
        SaveAvatarProperty(propertyID, text);
    }

    /// <summary>Applies the package with this ID and records it in the slot of each of its entries' kinds.</summary>
    /// <remarks>A package whose description cannot be read records nothing.</remarks>
    public void SetPackage(string? packageID)
    {
        if (string.IsNullOrEmpty(packageID)) return;
        var path = avatarConfigMgr.GetAvatarPackagePath(packageID);
        KLog.d(TAG, "SetPackage packagePath:" + path);
        if (!IsAvatarAlive) return;
        _avatarComp!.SetPackage(path);
        if (path is null) return;
        foreach (var entry in ReadPackage(path)?.properties ?? [])
            SaveAvatarPackage(entry.type, packageID);
    }

    /// <summary>Plays the animation by name through the configured play key.</summary>
    public void PlayAnimation(string animationName)
    {
        var playKey = avatarConfigMgr.GetAvatarAnimationConfig()?.playKey;
        KLog.d(TAG, "PlayAnimation playKey:" + playKey);
        if (IsAvatarAlive && playKey is not null) _avatarComp!.SetProperty(playKey, animationName);
    }

    /// <summary>Switches animation on or off through the configured enable key.</summary>
    public void EnableAnimation(bool enableAnimation)
    {
        var enableKey = avatarConfigMgr.GetAvatarAnimationConfig()?.enableKey;
        KLog.d(TAG, "PlayAnimation enableKey:" + enableKey);
        if (IsAvatarAlive && enableKey is not null) _avatarComp!.SetProperty(enableKey, enableAnimation ? "true" : "false");
    }

    /// <summary>Hands the frame to the avatar with each head angle clamped to -30 to 30 degrees.</summary>
    /// <returns>False when there is no live avatar component.</returns>
    public bool SetExpression(KavoExpression expression)
    {
        if (!IsAvatarAlive) return false;
        _avatarComp!.SetExpressions(expression.expressions, Math.Clamp(expression.angleX, -30f, 30f),
            Math.Clamp(expression.angleY, -30f, 30f), Math.Clamp(expression.angleZ, -30f, 30f));
        return true;
    }

    /// <summary>A frame of 52 zero coefficients and zero angles.</summary>
    public bool ResetExpression() => SetExpression(_neutral);

    /// <summary>Sets the hair colours given (root first) and stores their texts under the configured IDs.</summary>
    public void SetHairColor(KavoColor? rootColor, KavoColor? mainColor)
    {
        if (!IsAvatarAlive) return;
        var hair = avatarConfigMgr.GetAvatarHairColorConfig();
        if (rootColor is not null)
        {
            var text = rootColor.toString();
            KLog.d(TAG, "SetHairColor rootColorValue:" + text);
            SetAndStore(hair?.rootKey, hair?.rootId, text);
        }
        if (mainColor is not null)
        {
            var text = mainColor.toString();
            KLog.d(TAG, "SetHairColor mainColorValue:" + text);
            SetAndStore(hair?.mainKey, hair?.mainId, text);
        }
    }

    /// <summary>Sets the skin colour to a point of the skin-colour pad and stores its text under the configured ID.</summary>
    public void SetSkinColorCoordinates(KavoPoint? point)
    {
        if (point is null || !IsAvatarAlive) return;
        var skin = avatarConfigMgr.GetAvatarSkinColorConfig();
        var text = point.toString();
        KLog.d(TAG, "SetSkinColorCoordinates skinColorValue:" + text);
        SetAndStore(skin?.skinColorKey, skin?.skinColorID, text);
    }

    /// <summary>The body-shape property of the model, when the configuration gives it a body shape.</summary>
    public void SetAvatarBodyShape(string modelID)
    {
        var path = avatarConfigMgr.GetAvatarBodyShapePath(modelID);
        KLog.d(TAG, "bodyShapePath" + path);
        if (IsAvatarAlive && !string.IsNullOrEmpty(path)) _avatarComp!.SetProperty(BODY_SHAPE_KEY, path);
    }

    // A stored colour or point ID is applied under its configured property key; every other key as it is.
    private string PropertyKeyOf(string stored)
    {
        var hair = avatarConfigMgr.GetAvatarHairColorConfig();
        var skin = avatarConfigMgr.GetAvatarSkinColorConfig();
        if (hair is not null && stored == hair.rootId) return hair.rootKey;
        if (hair is not null && stored == hair.mainId) return hair.mainKey;
        if (skin is not null && stored == skin.skinColorID) return skin.skinColorKey;
        return stored;
    }

    private void SetAndStore(string? key, string? id, string text)
    {
        if (key is not null) _avatarComp!.SetProperty(key, text);
        if (id is not null) SaveAvatarProperty(id, text);
    }

    // A description that cannot be read records nothing; the role's package walk has said why.
    private static ATPackage? ReadPackage(string path)
    {
        try
        {
            return ATPackageProvider.GetPackage<ATPackage>(path + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            KLog.w(TAG, "SetPackage records nothing: the description of " + path + " cannot be read: " + e.Message);
            return null;
        }
    }
}
