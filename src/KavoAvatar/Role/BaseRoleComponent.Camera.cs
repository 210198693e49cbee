using Kavo.Engine;

namespace KavoAvatar;

// Rendered-frame counting and the idle camera switch-off.
public partial class BaseRoleComponent
{
    /// <summary>Seconds without input after which the camera may be switched off.</summary>
    public const int NO_EXPRESSION_TIME_TO_DISABLE_CAMERA = 2;

    /// <summary>The native command that tells the host the role's second frame has been rendered.</summary>
    public const string SECOND_FRAME_COMMAND = "secondFrame";

    /// <summary>Frames rendered by <see cref="captureCamera"/> so far.</summary>
    public int mFrameNum { get; private set; }

    private double _lastExpressionTime;
    private int _lastCountedFrame = -1;

    // Real seconds of the engine's clock: a manual clock in tests, the system's otherwise.
    private static double Now => Time.realtimeSinceStartup;

    /// <summary>Restarts the idle timer, so the camera renders again.</summary>
    public void roleChanged() => _lastExpressionTime = Now;

    protected override void Update()
    {
        if (enableCameraOptimize) cameraOptimizeIfNeed();
    }

    /// <summary>Switches the camera off after more than <see cref="NO_EXPRESSION_TIME_TO_DISABLE_CAMERA"/> seconds without
    /// input once three frames have been rendered, and on again after an input.</summary>
    public void cameraOptimizeIfNeed()
    {
        if (refreshCamera || captureCamera is not { IsAlive: true } camera) return;
        var beard = findBeardController();
        bool idle = Now - _lastExpressionTime > NO_EXPRESSION_TIME_TO_DISABLE_CAMERA && mFrameNum >= 3;
        if (camera.Enabled != !idle)
        {
            KLog.d(TAG, idle ? "captureCamera.enabled false " : "captureCamera.enabled true ");
            camera.Enabled = !idle;
        }
        if (beard is not null) beard.Enabled = camera.Enabled;
    }

    /// <summary>Switches the camera back on, and the beard with it.</summary>
    public void resetCamera()
    {
        if (captureCamera is not { IsAlive: true } camera) return;
        var beard = findBeardController();
        KLog.d(TAG, "captureCamera.enabled true");
        camera.Enabled = true;
        if (beard is not null) beard.Enabled = camera.Enabled;
    }

    // The beard works only while the camera renders (its shell is drawn by that camera alone).
    private BeardController? findBeardController()
    {
        if (beardController is not { IsAlive: true }) beardController = GetComponentInChildren<BeardController>();
        return beardController;
    }

    // Both events are served so that either pipeline counts; subscribing again after a second init must not count twice.
    private void AttachFrameCounting()
    {
        DetachFrameCounting();
        RenderPipeline.endCameraRendering += OnEndCameraRendering;
        Camera.PostRender += BuildIn_endCameraRendering;
    }

    private void DetachFrameCounting()
    {
        if (Engine.Current is null) return;
        RenderPipeline.endCameraRendering -= OnEndCameraRendering;
        Camera.PostRender -= BuildIn_endCameraRendering;
    }

    private void OnEndCameraRendering(RenderContext context, Camera camera) => CountRenderedFrame(camera);

    private void BuildIn_endCameraRendering(Camera camera) => CountRenderedFrame(camera);

    private void CountRenderedFrame(Camera camera)
    {
        if (captureCamera is null || camera != captureCamera) return;
        // This engine raises both events after every camera: a frame counts once.
        int frame = Time.frameCount;
        if (frame == _lastCountedFrame) return;
        _lastCountedFrame = frame;
        mFrameNum++;
        if (mFrameNum == 2) NativeBridge.invokeNative(roleID, SECOND_FRAME_COMMAND, "");
    }
}
