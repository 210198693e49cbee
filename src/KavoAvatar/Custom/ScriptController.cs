using System.Reflection;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Base of the components on a model that "script" make-up descriptions address by name, such as the beard.</summary>
/// <remarks>
/// A "script" property's value is the JSON text of the controller's data record; every public field of the record that
/// the text fills is handed to <see cref="OnChangeProperty"/> as text, in declaration order. Main thread only.
/// </remarks>
public abstract class ScriptController : Behaviour
{
    private const string PropertyTag = "setPropertyJson";
    private const string TextureTag = "parseTexture";

    /// <summary>The name a "script" description's id must equal; "MakeUpController" until the component is created.</summary>
    protected string scriptName = "MakeUpController";

    /// <summary>The data record last read from a property value.</summary>
    protected object? dataJson;

    /// <summary>The controller's script name.</summary>
    protected abstract string OnConfigScriptName();

    /// <summary>Runs once the component is created, after the script name is known.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>The type of the data record that property values are read into.</summary>
    protected abstract Type OnConfigJsonDataType();

    protected virtual void OnBeforeChangeProperties()
    {
    }

    protected virtual void OnAfterChangeProperties()
    {
    }

    /// <summary>One filled field of the data record: its name and its value as text.</summary>
    protected virtual void OnChangeProperty(string field, string value)
    {
    }

    protected override void Awake()
    {
        scriptName = OnConfigScriptName();
        OnAwake();
    }

    public string getScriptName() => scriptName;

    public object? getDataJson() => dataJson;

    /// <summary>Reads <paramref name="value"/> into the data record and hands each field it fills to <see cref="OnChangeProperty"/>.</summary>
    /// <exception cref="System.Text.Json.JsonException">The value is not JSON or does not fit the record.</exception>
    /// <remarks>The reader fills absent text fields with "", so an empty text counts as not given: a partial record
    /// changes only what it names.</remarks>
    public void setJsonProperties(string value)
    {
        var type = OnConfigJsonDataType();
        dataJson = parsePropertyJson(value, type);
        OnBeforeChangeProperties();
        var recordText = KavoJsonUtil.SerializeObject(dataJson);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            KLog.d(PropertyTag, "field name = " + field.Name + ", dataJson = " + HostText.Cut(recordText));
            var fieldValue = dataJson is null ? null : field.GetValue(dataJson);
            if (fieldValue is null || fieldValue is string { Length: 0 }) continue;
            var text = Convert.ToString(fieldValue, System.Globalization.CultureInfo.InvariantCulture) ?? "";
            KLog.d(PropertyTag, "field name = " + field.Name + ", field.GetValue(dataJson) = " + HostText.Cut(text));
            OnChangeProperty(field.Name, text);
        }
        OnAfterChangeProperties();
    }

    /// <summary>The record of <paramref name="type"/> that the JSON text <paramref name="value"/> describes.</summary>
    public object? parsePropertyJson(string value, Type type) => JsonRecord.FromJson(value, type);

    /// <summary>Parts 1, 2, 3 and 0 of a comma-separated value as red, green, blue and alpha, each divided by 255.</summary>
    /// <exception cref="FormatException">Fewer than four parts or a part that is not a number.</exception>
    public static Color parseColor(string value) => MakeUpValue.Argb((value ?? "").Split(','), "script colour");

    /// <summary>False for an empty value and for one that ends with "false" in any letter case; true otherwise.</summary>
    public static bool parseToggle(string value) =>
        !string.IsNullOrEmpty(value) && !value.EndsWith("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>The texture at the asset path <paramref name="value"/>; none for an empty value or a path that loads nothing.</summary>
    public static Texture? parseTexture(string value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        KLog.d(TextureTag, "value = " + HostText.Cut(value));
        return KavoResourcesProvider.getResources().LoadFromFile<Texture>(value);
    }

    /// <summary>A decimal number.</summary>
    /// <exception cref="FormatException">The value is not a number.</exception>
    public static float parseFloat(string value) => MakeUpValue.Number(value ?? "", "script number");
}
