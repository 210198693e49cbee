using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavo.Host.Tracking;
using KavoAvatar;

namespace Kavo.Host.App;

/// <summary>The application's settings file (beside the application unless <c>--settings</c> names one): the neutral face
/// of each tracker, by the tracker's settings key.</summary>
/// <remarks>
/// <c>{"trackers": {"vmc:39539": {"neutral": {"coefficients": {"mouthSmile_L": 0.3}, "headAngles": [2, -4, 0]}}}}</c>:
/// coefficients by name (those above 0), angles in degrees. Members the application does not know are kept. A file that
/// cannot be read is reported and left alone until a setting is saved; then it is kept as FILE.bad beside the new one, so
/// nothing of it is lost. Main thread only.
/// </remarks>
internal sealed class SettingsFile
{
    private JsonObject _root;
    private bool _unreadable;

    /// <param name="path">The file; it need not exist.</param>
    public SettingsFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _root = Read(out var problem);
        Problem = problem;
        _unreadable = problem is not null;
    }

    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "kavo-settings.json");

    public string Path { get; }

    /// <summary>Why the file could not be read; none when it was read or did not exist.</summary>
    public string? Problem { get; }

    /// <summary>The saved neutral of a tracker; none when there is none or it is malformed.</summary>
    public CalibrationNeutral? Neutral(string trackerKey)
    {
        if (_root["trackers"]?[trackerKey]?["neutral"] is not JsonObject neutral) return null;
        try
        {
            var coefficients = new float[BlendShapeDefine.EXPRESSION_NUM];
            if (neutral["coefficients"] is JsonObject named)
            {
                foreach (var (name, value) in named)
                {
                    int index = BlendShapeDefine.IndexOf(name);
                    if (index >= 0 && value is not null) coefficients[index] = Math.Clamp(value.GetValue<float>(), 0f, 1f);
                }
            }
            var angles = neutral["headAngles"] is JsonArray { Count: 3 } a
                ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>())
                : Vector3.Zero;
            return float.IsFinite(angles.X + angles.Y + angles.Z) ? new CalibrationNeutral(coefficients, angles) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>Saves a tracker's neutral (none removes it) and writes the file.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public void SetNeutral(string trackerKey, CalibrationNeutral? neutral)
    {
        if (_root["trackers"] is not JsonObject trackers) _root["trackers"] = trackers = new JsonObject();
        if (trackers[trackerKey] is not JsonObject tracker) trackers[trackerKey] = tracker = new JsonObject();
        if (neutral is null)
        {
            tracker.Remove("neutral");
            if (tracker.Count == 0) trackers.Remove(trackerKey);
        }
        else
        {
            var named = new JsonObject();
            for (int i = 0; i < neutral.Coefficients.Length; i++)
                if (neutral.Coefficients[i] > 0f) named[BlendShapeDefine.EXPRESSION_NAMES[i]] = MathF.Round(neutral.Coefficients[i], 4);
            var a = neutral.HeadAngles;
            tracker["neutral"] = new JsonObject { ["coefficients"] = named, ["headAngles"] = new JsonArray(MathF.Round(a.X, 3), MathF.Round(a.Y, 3), MathF.Round(a.Z, 3)) };
        }
        Write();
    }

    private JsonObject Read(out string? problem)
    {
        problem = null;
        if (!File.Exists(Path)) return new JsonObject();
        try
        {
            if (JsonNode.Parse(File.ReadAllText(Path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) is JsonObject root)
                return root;
            problem = "not a JSON object";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return new JsonObject();
    }

    private void Write()
    {
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        if (_unreadable && File.Exists(Path))
        {
            File.Move(Path, Path + ".bad", overwrite: true);
            _unreadable = false;
        }
        string temporary = Path + ".tmp";
        File.WriteAllText(temporary, _root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(temporary, Path, overwrite: true);
    }
}
