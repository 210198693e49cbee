using System.Globalization;
using System.Numerics;
using Kavo.Host.HostSide;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>What the editor's panels do to the avatar, through its front end: each change runs on the main thread at the
/// start of the next frame, a failure is an error line in the log, and the panels' values are read back from the avatar
/// description after every change that can alter several at once.</summary>
/// <remarks>Main thread only.</remarks>
internal sealed class EditorSession
{
    private readonly EditorScene _scene;
    private readonly HostLog _log;
    private readonly Queue<(string What, Action Change)> _changes = new();
    private bool _expressionFailing;

    public EditorSession(EditorScene scene, EditorModel model, KavoAvatarConfigMgr config, PackageCatalog packages, HostLog log, string descriptionPath)
    {
        _scene = scene;
        Model = model;
        Config = config;
        Packages = packages;
        _log = log;
        DescriptionPath = descriptionPath;
        FaceShapes = new float[FaceShapeOrder.Count];
        foreach (var problem in packages.Problems) Log("W", "package " + problem);
    }

    public EditorModel Model { get; }

    public KavoAvatarConfigMgr Config { get; }

    public PackageCatalog Packages { get; }

    public KavoAvatarBehaviour FrontEnd => _scene.FrontEnd;

    /// <summary>The expression test's frame, sent every frame.</summary>
    public KavoExpression Expression { get; } = new();

    /// <summary>The file Save writes and Load reads.</summary>
    public string DescriptionPath { get; set; }

    /// <summary>The file of analysed features.</summary>
    public string FeaturePath { get; set; } = "features.json";

    public IReadOnlyList<string> FaceShapeOrder => Config.GetfaceShapeOrder();

    /// <summary>The face-shape values, in <see cref="FaceShapeOrder"/>.</summary>
    public float[] FaceShapes { get; }

    /// <summary>Hair root and main colours, RGBA 0 to 1.</summary>
    public Vector4 HairRoot { get; set; } = Vector4.One;

    public Vector4 HairMain { get; set; } = Vector4.One;

    /// <summary>The skin-colour point, x and y 0 to 1.</summary>
    public Vector2 SkinPoint { get; set; }

    /// <summary>The last outcome of a file operation, for the panel.</summary>
    public string FileStatus { get; private set; } = "";

    /// <summary>Queues a change for the start of the next frame.</summary>
    public void Post(string what, Action change) => _changes.Enqueue((what, change));

    /// <summary>Runs the queued changes, then sends the expression test's frame.</summary>
    public void RunChanges()
    {
        while (_changes.TryDequeue(out var change)) Run(change.What, change.Change);
        try
        {
            FrontEnd.SetExpression(Expression);
            _expressionFailing = false;
        }
        catch (Exception e)
        {
            // Once until the frames go through again: the same frame is sent every frame.
            if (!_expressionFailing) Report("E", "the expression test's frame failed: " + e.Message);
            _expressionFailing = true;
        }
    }

    /// <summary>Applies the description in <paramref name="path"/>, or the model's default one when none.</summary>
    /// <remarks>A file that is refused leaves the avatar without a description: Save then refuses too, rather than
    /// overwrite the file with something else.</remarks>
    public void Start(string? path)
    {
        if (path is not null) Load(path);
        else ApplyDefault();
    }

    /// <summary>Replaces the avatar by a fresh one with the model's default description.</summary>
    public void LoadDefault() => Run("loading the default description", () =>
    {
        _scene.PlaceAvatar();
        ApplyDefault();
    });

    /// <summary>Writes the avatar description to <paramref name="path"/>.</summary>
    public void Save(string path) => Run("saving " + path, () =>
    {
        var json = FrontEnd.GetAvatarJson();
        if (json.Length == 0) throw new EditorFileException("there is no avatar description to save");
        AvatarDescriptionFile.Write(path, json);
        Report("I", $"saved the avatar description to {path}");
    });

    /// <summary>Replaces the avatar by a fresh one described by the file; a file that is refused changes nothing.</summary>
    public void Load(string path) => Run("loading " + path, () =>
    {
        string json;
        KavoAvatarInfo? description;
        try
        {
            (json, description) = AvatarDescriptionFile.Read(path);
        }
        catch (EditorFileException e)
        {
            Report("E", "refused " + e.Message);
            return;
        }
        if (description is { } info && info.modelID != Model.ModelID)
            Log("W", $"{path} describes a \"{info.modelID}\" avatar; it is loaded into the {Model.Name} model (\"{Model.ModelID}\")");
        _scene.PlaceAvatar();
        FrontEnd.SetAvatarJson(json);
        ReadBack();
        Report("I", $"loaded the avatar description {path}");
    });

    /// <summary>Applies the analysed appearance in <paramref name="path"/>.</summary>
    public void ApplyFeatures(string path) => Run("applying the features of " + path, () =>
    {
        KavoAvatarAIFeature feature;
        try
        {
            feature = AnalysedFeatureFile.Read(path);
        }
        catch (EditorFileException e)
        {
            Report("E", "refused " + e.Message);
            return;
        }
        if (feature.faceShapeFeatures.Length != FaceShapeOrder.Count)
            Log("W", $"{path} has {feature.faceShapeFeatures.Length} face-shape values and the face-shape order {FaceShapeOrder.Count}: they are ignored");
        FrontEnd.ApplyAvatarFeature(feature);
        ReadBack();
        Report("I", $"applied the analysed features of {path} (gender {feature.gender}, glasses {feature.glass}, beard {feature.beard}, hair 0x{feature.hair:X})");
    });

    private void ApplyDefault() => Run("the default description", () =>
    {
        FrontEnd.SetAvatarJson("");
        ReadBack();
        Report("I", $"the {Model.Name} model with its default description");
    });

    /// <summary>Reads the panels' values back from the avatar description.</summary>
    public void ReadBack()
    {
        for (int i = 0; i < FaceShapes.Length; i++)
            FaceShapes[i] = float.TryParse(FrontEnd.GetAvatarProperty(FaceShapeOrder[i]), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : OnePreface.NEUTRAL_DEGREE;
        var hair = Config.GetAvatarHairColorConfig();
        if (hair is not null)
        {
            HairRoot = ColorOf(hair.rootId) ?? HairRoot;
            HairMain = ColorOf(hair.mainId) ?? HairMain;
        }
        try
        {
            if (FrontEnd.GetSkinColorCoordinates() is { } point) SkinPoint = new Vector2(point.x, point.y);
        }
        catch (FormatException e)
        {
            Log("W", "the stored skin-colour point is not two numbers: " + e.Message);
        }
    }

    /// <summary>Applies a package and reads the panels' values back.</summary>
    public void SetPackage(string id)
    {
        FrontEnd.SetPackage(id);
        ReadBack();
    }

    /// <summary>The package of a slot in the avatar description, or none.</summary>
    public string? PackageOf(string slot) => FrontEnd.avatarInfo?.package.GetValueOrDefault(slot);

    /// <summary>Runs a change; a failure is logged and leaves the editor running.</summary>
    public void Run(string what, Action change)
    {
        try
        {
            change();
        }
        catch (Exception e)
        {
            Report("E", $"{what} failed: {e.Message}");
        }
    }

    private Vector4? ColorOf(string id)
    {
        var text = FrontEnd.GetAvatarProperty(id);
        if (text is null) return null;
        KavoColor? color;
        try
        {
            color = KavoColor.fromString(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            color = null;
        }
        if (color is null)
        {
            Log("W", $"the stored colour {id} \"{text}\" is not four numbers a,r,g,b");
            return null;
        }
        return new Vector4(color.r, color.g, color.b, color.a) / 255f;
    }

    private void Report(string level, string text)
    {
        FileStatus = text;
        Log(level, text);
    }

    private void Log(string level, string text) => _log.Write($"{level} editor: {text}");
}
