using System.Numerics;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>What the editor shows: the room's light, one avatar placed with the front end over it, and a camera that
/// orbits it and renders into the view texture.</summary>
/// <remarks>Main thread only.</remarks>
internal sealed class EditorScene
{
    private const string RoomTemplate = "framework/room/Room";
    private const string RoomLight = "Directional Light";
    private const float FieldOfView = 30f;

    private static readonly Color Background = new(0.62f, 0.68f, 0.76f, 1f);

    private readonly KavoAvatarConfigMgr _config;
    private readonly EditorModel _model;
    private readonly Camera _camera;
    private RenderTexture? _view;

    private EditorScene(KavoAvatarConfigMgr config, EditorModel model, Camera camera)
    {
        _config = config;
        _model = model;
        _camera = camera;
    }

    /// <summary>The avatar's front end; replaced by <see cref="PlaceAvatar"/>.</summary>
    public KavoAvatarBehaviour FrontEnd { get; private set; } = null!;

    /// <summary>The camera's place around the avatar.</summary>
    public OrbitView View { get; private set; } = null!;

    /// <summary>The camera that renders the view.</summary>
    public Camera Camera => _camera;

    /// <summary>What the camera rendered last, or none before the first size is set.</summary>
    public RenderTexture? ViewTexture => _view;

    /// <summary>The light, the camera and the avatar with the front end over it (its description not yet applied).</summary>
    /// <exception cref="EditorFileException">The model template does not load.</exception>
    public static EditorScene Build(KavoAvatarConfigMgr config, EditorModel model)
    {
        AddLight();
        var camera = new Node("EditorCamera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 50f;
        var scene = new EditorScene(config, model, camera);
        scene.PlaceAvatar();
        return scene;
    }

    /// <summary>Places a fresh avatar (the previous one goes), with the front end over it, and frames the camera on it.</summary>
    /// <exception cref="EditorFileException">The model template does not load.</exception>
    public void PlaceAvatar()
    {
        var path = _config.GetAvatarPrefabPath(_model.ModelID);
        var template = string.IsNullOrEmpty(path) ? null : KavoResourcesProvider.getResources().LoadFromFile<Node>(path);
        if (template is null) throw new EditorFileException($"the {_model.Name} model does not load from \"{path}\"");
        if (FrontEnd is { IsAlive: true } old) EngineObject.DestroyImmediate(old.Node);
        var model = EngineObject.Instantiate(template);
        FrontEnd = KavoAvatarFrontEnd.Attach(model, _model.ModelID, _config, "Avatar " + _model.Name);
        View = Frame(model);
        View.Place(_camera.Node);
    }

    /// <summary>Renders at <paramref name="width"/> × <paramref name="height"/> pixels from the next frame on.</summary>
    public void SetViewSize(int width, int height)
    {
        width = Math.Max(width, 16);
        height = Math.Max(height, 16);
        if (_view is { IsAlive: true } current && current.Width == width && current.Height == height) return;
        var previous = _view;
        _view = new RenderTexture(width, height, 24, name: "EditorView");
        _camera.targetTexture = _view;
        if (previous is { IsAlive: true }) EngineObject.Destroy(previous);
    }

    /// <summary>Puts the camera where <see cref="View"/> is.</summary>
    public void PlaceCamera() => View.Place(_camera.Node);

    // The head and shoulders of a head model; the whole of a body, its head a little above the middle.
    private OrbitView Frame(Node model)
    {
        var head = new NodeFinder(model).findNode("head")?.Position ?? new Vector3(0, 1.6f, 0);
        if (!_model.WearsGarments) return new OrbitView(head - new Vector3(0, 0.03f, 0), 1.05f, 0.25f, 4f);
        // The head bone sits at the neck's top: the crown is some 0.3 above it.
        float height = head.Y + 0.3f;
        return new OrbitView(new Vector3(head.X, height * 0.5f, head.Z), height * 1.95f, 0.4f, height * 5f);
    }

    // The light of the room a host's roles are shown in, so the avatar looks as it does there.
    private static void AddLight()
    {
        if (Resources.Load<Node>(RoomTemplate)?.Find(RoomLight) is { } light)
        {
            EngineObject.Instantiate(light);
            return;
        }
        var node = new Node("EditorLight") { Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.6f, -0.72f))) };
        node.AddComponent<Light>().intensity = 0.85f;
    }
}
