namespace KavoAvatar;

/// <summary>A make-up description: what kind of change a make-up property makes and to what. It is the property's key.</summary>
/// <remarks>Read with the plain-record JSON reader; members the document lacks stay empty.</remarks>
public class MakeUpBean
{
    public const string TAG = "MakeUpBean";

    public const string TYPE_PREFAB = "prefab";
    public const string TYPE_MATERIAL = "material";
    public const string TYPE_MAT_PROPERTY = "mat_property";
    public const string TYPE_SCRIPT = "script";

    public const string CLASSIFY_TEXTURE = "texture";
    public const string CLASSIFY_COLOR = "color";
    public const string CLASSIFY_TOGGLE = "toggle";
    public const string CLASSIFY_FLOAT = "float";
    public const string CLASSIFY_COMBINER = "combiner";

    /// <summary>"prefab", "material", "mat_property" or "script".</summary>
    public string type = "";

    /// <summary>The attach node (prefab), the property, keyword or combiner id (mat_property), the controller name (script).</summary>
    public string id = "";

    /// <summary>The target material: names it contains (mat_property; comma-separated for colours) or the exact slot name (material).</summary>
    public string matName = "";

    /// <summary>The node below which materials are searched; empty for the whole model.</summary>
    public string matNodeName = "";

    /// <summary>For "mat_property": "color", "toggle", "texture", "float" or "combiner".</summary>
    public string classify = "";

    /// <summary>True when the description names everything its kind needs.</summary>
    public bool isValid() => type switch
    {
        TYPE_MAT_PROPERTY => !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(matName) && !string.IsNullOrEmpty(classify),
        TYPE_PREFAB or TYPE_MATERIAL or TYPE_SCRIPT => !string.IsNullOrEmpty(id),
        _ => false,
    };
}
