using System.Text.Json;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>Reads and writes avatar description files, refusing one that would not load as it was saved.</summary>
/// <remarks>The front end reads a map's parallel lists up to the shorter one and drops the rest: a file whose lists differ
/// in length is refused here, before anything changes, rather than loaded with entries missing.</remarks>
internal static class AvatarDescriptionFile
{
    private static readonly string[] Maps = ["property", "package"];

    /// <summary>The text of the description in <paramref name="path"/> and the description it reads as.</summary>
    /// <exception cref="EditorFileException">The file cannot be read, is not JSON, or is not a description; the message
    /// names the file and the field.</exception>
    public static (string Text, KavoAvatarInfo? Description) Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new EditorFileException($"{path} cannot be read: {e.Message}", e);
        }
        return (text, Check(path, text));
    }

    /// <summary>Writes the description, replacing the file only once the whole text is written.</summary>
    /// <exception cref="EditorFileException">The file cannot be written.</exception>
    public static void Write(string path, string json)
    {
        var temporary = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } directory) Directory.CreateDirectory(directory);
            File.WriteAllText(temporary, json);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temporary)) File.Delete(temporary);
            throw new EditorFileException($"{path} cannot be written: {e.Message}", e);
        }
    }

    /// <summary>Refuses a text that is not a description the front end would read back whole.</summary>
    /// <returns>The description the text reads as.</returns>
    /// <exception cref="EditorFileException">What is wrong, naming the file and the field.</exception>
    public static KavoAvatarInfo? Check(string path, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new EditorFileException($"{path} is not JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new EditorFileException($"{path}: a description is a JSON object, not {Kind(root)}");
            if (root.TryGetProperty("modelID", out var model) && model.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw new EditorFileException($"{path}: modelID is {Kind(model)}, not a text");
            foreach (var name in Maps)
                if (root.TryGetProperty(name, out var map) && map.ValueKind != JsonValueKind.Null) CheckMap(path, name, map);
        }
        try
        {
            return KavoAvatarInfo.ConstructFromJson(text);
        }
        catch (JsonException e)
        {
            throw new EditorFileException($"{path}: {e.Message}", e);
        }
    }

    private static void CheckMap(string path, string name, JsonElement map)
    {
        if (map.ValueKind != JsonValueKind.Object) throw new EditorFileException($"{path}: {name} is {Kind(map)}, not an object with keys and values");
        var keys = Texts(path, name, "keys", map);
        var values = Texts(path, name, "values", map);
        if (keys.Count != values.Count)
            throw new EditorFileException($"{path}: {name}.keys has {keys.Count} entries but {name}.values has {values.Count}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not { } key) throw new EditorFileException($"{path}: {name}.keys[{i}] is null");
            if (!seen.Add(key)) throw new EditorFileException($"{path}: {name}.keys has \"{key}\" twice");
        }
    }

    private static List<string?> Texts(string path, string map, string list, JsonElement element)
    {
        var texts = new List<string?>();
        string field = map + "." + list;
        if (!element.TryGetProperty(list, out var items) || items.ValueKind == JsonValueKind.Null) return texts;
        if (items.ValueKind != JsonValueKind.Array) throw new EditorFileException($"{path}: {field} is {Kind(items)}, not an array");
        int i = 0;
        foreach (var item in items.EnumerateArray())
        {
            if (item.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw new EditorFileException($"{path}: {field}[{i}] is {Kind(item)}, not a text");
            texts.Add(item.GetString());
            i++;
        }
        return texts;
    }

    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
