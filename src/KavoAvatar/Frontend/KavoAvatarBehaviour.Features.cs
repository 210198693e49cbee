using System.Globalization;

namespace KavoAvatar;

// Analysed appearance: face-shape values, hair, glasses and beard codes turned into properties and packages.
public sealed partial class KavoAvatarBehaviour
{
    /// <summary>Applies an analysed appearance of this model's gender: face shape, hair, glasses, beard, in that order.</summary>
    /// <remarks>One of the other gender is refused with an error and changes nothing.</remarks>
    /// <exception cref="IOException">The model's feature map cannot be read.</exception>
    public void ApplyAvatarFeature(KavoAvatarAIFeature feature)
    {
        var id = avatarConfigMgr.GetModelID(feature.gender);
        KLog.d(TAG, "modelID is:" + modelID);
        if (id != modelID)
        {
            KLog.e(TAG, "aiModelID is:" + id + ",modelID:" + modelID);
            return;
        }
        ApplyFaceShape(feature.faceShapeFeatures);
        ApplyHairPackage(feature.hair);
        ApplyGlassPackage(feature.glass);
        ApplybeardPackge(feature.beard);
    }

    /// <summary>Sets the face-shape values in the configured order; an array of another length is ignored.</summary>
    public void ApplyFaceShape(float[]? faceshapes)
    {
        var order = avatarConfigMgr.GetfaceShapeOrder();
        if (faceshapes is null || order.Count == 0 || order.Count != faceshapes.Length) return;
        for (int i = 0; i < order.Count; i++)
        {
            KLog.d(TAG, "ApplyAvatarFeature key is" + order[i] + "value is:" + faceshapes[i].ToString(CultureInfo.InvariantCulture));
            SetFaceShape(order[i], faceshapes[i]);
        }
    }

    /// <summary>Applies the hair package of the feature map's first hair description that matches the code, else its
    /// default; a map without groups applies nothing.</summary>
    public void ApplyHairPackage(int hair)
    {
        KLog.d(TAG, "ApplyHairPackage hair:" + hair);
        var map = avatarConfigMgr.GetPropertyMap(modelID);
        var info = new KavoHairInfo(hair);
        int length = (int)info.length.GetHairLengthType() - 1;
        int bangs = (int)info.bangs.GetHairBangsType() - 1;
        int ponytail = (int)info.ponytail.GetHairPonytailType() - 1;
        KLog.d(TAG, "length:" + length + ",ponytail:" + ponytail + ",bangs:" + bangs);
        var selection = HairPackageOf(map?.hair_detection_map, length, bangs, ponytail);
        KLog.d(TAG, "ApplyHairPackage hairId:" + selection);
        SetPackage(selection);
    }

    /// <summary>Puts the feature map's glasses on when <paramref name="glasses"/> is not 0.</summary>
    public void ApplyGlassPackage(byte glasses)
    {
        KLog.d(TAG, "ApplyGlassPackage glasses:" + glasses);
        if (glasses == 0 || avatarConfigMgr.GetPropertyMap(modelID)?.glass_detection_map is not { } glass) return;
        KLog.d(TAG, "ApplyGlassPackage default_glass_key:" + glass.default_glass_key);
        SetPackage(glass.default_glass_key);
    }

    /// <summary>Applies every beard package of the feature map listed for the code's beard type.</summary>
    public void ApplybeardPackge(int beard)
    {
        var type = KavoBeardType.getEnum(new KavoBeardInfo(beard));
        if (avatarConfigMgr.GetPropertyMap(modelID)?.beard_detection_map is not { } beards) return;
        foreach (var item in beards)
        {
            if (item is null || item.index != (int)type) continue;
            KLog.d(TAG, "type is" + item.type + "id is:" + item.id);
            SetPackage(item.id);
        }
    }

    private static string HairPackageOf(KavoHairMap? map, int length, int bangs, int ponytail)
    {
        if (map is null || map.hair_map.Count == 0) return "";
        // A null group or entry (written as null in the file) matches nothing.
        foreach (var group in map.hair_map)
            foreach (var item in group?.hair_infos ?? [])
                if (item is not null && item.length == length && item.ponytail == ponytail && item.forehead == bangs) return group!.hair_id;
        return map.default_hair_key;
    }
}
