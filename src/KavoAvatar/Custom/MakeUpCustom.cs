using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The property behaviour of make-up: a property whose key is a make-up description (<see cref="MakeUpBean"/>)
/// changes colours, keywords, textures, numbers or whole materials of the role's materials, attaches templates under
/// attach nodes, or sets script controllers.</summary>
/// <remarks>
/// Materials are the renderers' own instances, so changes stay within the role. Failures are logged and leave the rest
/// unchanged; a value that is not a number (colour, float) fails the property call. Main thread only.
/// </remarks>
public partial class MakeUpCustom : PropertyAvatarBehaviour
{
    public const string TAG = "MakeUpCustom";

    /// <summary>Keys with this prefix are claimed as make-up even when they are not a JSON description.</summary>
    public const string MAKEUP_RIG_KEY_PREFIX = "makeup_";

    /// <summary>The texture last set by the texture kind, per material key (node name + material name). Textures belong to
    /// the resource loader's cache; make-up only records them.</summary>
    protected readonly Dictionary<string, Texture?> loadedTextureDic = new(StringComparer.Ordinal);

    /// <summary>Claims a make-up key and applies it; true for every claimed key, also when applying it failed.</summary>
    /// <exception cref="FormatException">A colour or float value is not a number.</exception>
    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package)
    {
        if (string.IsNullOrEmpty(id)) return false;
        bool description = id.StartsWith('{') && id.EndsWith('}');
        if (!description && !id.StartsWith(MAKEUP_RIG_KEY_PREFIX, StringComparison.Ordinal)) return false;
        var text = value?.value ?? "";
        KLog.d(TAG, "set make up, id: " + HostText.Cut(id) + ", value: " + HostText.Cut(text));
        var makeUp = parseIDData(id);
        if (makeUp is not null) SetProperty(makeUp, text, package);
        else KLog.w(TAG, "handle property error, cannot parse id: " + id);
        return true;
    }

    /// <summary>The description the key holds, or none when it is not one.</summary>
    public MakeUpBean? parseIDData(string id)
    {
        try
        {
            return KavoJsonUtil.FromJson<MakeUpBean>(id);
        }
        catch (Exception failure)
        {
            KLog.d(TAG, "parse ID to item error, parse property error: " + failure.Message);
            return null;
        }
    }

    /// <summary>Applies <paramref name="value"/> by the description's kind.</summary>
    public void SetProperty(MakeUpBean makeUpData, string value, KavoAvatarPackage? package)
    {
        if (makeUpData is null || !makeUpData.isValid())
        {
            KLog.w(TAG, "set make up error, property is invalid: ");
            return;
        }
        value ??= "";
        switch (makeUpData.type)
        {
            case MakeUpBean.TYPE_PREFAB:
                setMakeUpPrefab(makeUpData, value, package?.pendantExt);
                break;
            case MakeUpBean.TYPE_MATERIAL:
                setMakeUpMaterial(makeUpData, value);
                break;
            case MakeUpBean.TYPE_MAT_PROPERTY:
                updateMakeUpMaterial(makeUpData, value);
                break;
            case MakeUpBean.TYPE_SCRIPT:
                setMakeUpScriptProperty(makeUpData, value);
                break;
        }
    }

    /// <summary>Hands the value to every active script controller below the model whose script name is the description's id.</summary>
    /// <remarks>A value that is not the controller's data record changes nothing on that controller, with a warning.</remarks>
    public virtual void setMakeUpScriptProperty(MakeUpBean property, string value)
    {
        foreach (var controller in getScriptController(property))
        {
            try
            {
                controller.setJsonProperties(value);
            }
            catch (System.Text.Json.JsonException failure)
            {
                KLog.w(TAG, "set makeup script error, " + HostText.Cut(property.id) + " cannot read its data: " + failure.Message);
            }
        }
    }

    /// <summary>The active script controllers below the model whose script name equals the description's id.</summary>
    public List<ScriptController> getScriptController(MakeUpBean property) =>
        GetComponentsInChildren<ScriptController>().Where(c => c.getScriptName() == property.id).ToList();

    /// <summary>Records the texture set under <paramref name="id"/>.</summary>
    public void releaseTex(string id, Texture? newTex)
    {
        KLog.d(TAG, "releaseTex id = " + id + ";newTex = " + (newTex?.ToString() ?? "null"));
        loadedTextureDic[id] = newTex;
    }

    protected override void OnDestroy()
    {
        if (loadedTextureDic.Count == 0) return;
        loadedTextureDic.Clear();
        KLog.d(TAG, "destroy finish");
    }
}
