namespace Kavo.Host.Editor;

/// <summary>An avatar the editor can edit: the front-end configuration file it is described in and its model ID there.</summary>
/// <param name="Name">The name on the command line: "head", "male" or "female".</param>
/// <param name="ConfigFile">The configuration record, relative to the content directory.</param>
/// <param name="ModelID">The model ID in that configuration; the head, which is male, is the "male" model of its own.</param>
/// <param name="WearsGarments">Whether the model has the skeleton that garments are made for.</param>
internal sealed record EditorModel(string Name, string ConfigFile, string ModelID, bool WearsGarments)
{
    public static readonly EditorModel Head = new("head", "frontend/head_config.json", "male", false);
    public static readonly EditorModel Male = new("male", "frontend/avatar_config.json", "male", true);
    public static readonly EditorModel Female = new("female", "frontend/avatar_config.json", "female", true);

    /// <summary>The model of a command-line name.</summary>
    /// <exception cref="ArgumentException">Another name.</exception>
    public static EditorModel Parse(string name) => name switch
    {
        "head" => Head,
        "male" => Male,
        "female" => Female,
        _ => throw new ArgumentException($"--model needs head, male or female, got '{name}'"),
    };
}
