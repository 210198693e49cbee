using System.Collections;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The idle expression of a head role: when live frames stop for more than 330 ms it blends from the last live
/// frame into a recorded idle expression and plays it; when live frames return it blends back into live tracking.</summary>
/// <remarks>
/// Frames it makes go to the role's expression entry. The recording is the built-in text asset
/// <see cref="RECORDING_PATH"/>; without it, or with a malformed one, the component stays uninitialised and does
/// nothing. Times are the engine's real-time clock. Main thread only.
/// </remarks>
public partial class RoleDefaultExpression : Behaviour
{
    public const string TAG = "RoleDefaultExpression";

    /// <summary>The idle recording in the built-in resource folder.</summary>
    public const string RECORDING_PATH = "framework/bundle/data/KADefaultExpression";

    /// <summary>Milliseconds without a live frame after which the idle expression takes over.</summary>
    public const int IDLE_GAP_MILLISECONDS = 330;

    /// <summary>Recorded frames the playback advances per rendered frame.</summary>
    public const int PLAYBACK_STEP = 2;

    protected float[][] _expressionValues = [];
    protected float[][] _expressionAngles = [];
    protected bool _defaultExpressionBegin;
    protected int _defaultExpressionIndex;
    protected DavEdovavedu? _baseRoleComp;
    protected double _lastRealExpressDataCommingTime;

    private Sequence? _playback;

    /// <summary>True once the recording is loaded and the component is bound to its role.</summary>
    public bool isInit { get; private set; }

    /// <summary>The recorded frames.</summary>
    public int frameCount => _expressionValues.Length;

    /// <summary>The current frame of the recording.</summary>
    public int defaultExpressionIndex => _defaultExpressionIndex;

    /// <summary>True while the idle playback runs, or has run to its end without a live frame since.</summary>
    public bool GetDefaultExpressionStatus() => _defaultExpressionBegin;

    /// <summary>Loads the recording and binds the component to <paramref name="roleComp"/>; nothing when already initialised.</summary>
    public void init(DavEdovavedu roleComp)
    {
        if (isInit || !startLoadConfig(RECORDING_PATH)) return;
        _baseRoleComp = roleComp;
        isInit = true;
        resetState();
    }

    /// <summary>Loads and parses the recording at <paramref name="path"/> in the built-in resource folder.</summary>
    /// <returns>False, after the warning "default expression init error: ", when it is missing or malformed.</returns>
    public bool startLoadConfig(string path)
    {
        try
        {
            var asset = Resources.Load<TextAsset>(path) ?? throw new FileNotFoundException("no recording at \"" + path + "\"");
            var recording = DefaultExpressionRecording.Parse(asset.Text, line => KLog.e(TAG, line));
            _expressionValues = recording.values;
            _expressionAngles = recording.angles;
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            KLog.w(TAG, "default expression init error: " + e.Message);
            return false;
        }
    }

    /// <summary>Switches the idle expression off (its playback stops) or on again (as freshly initialised).</summary>
    public void setActive(bool active)
    {
        stopPlayback();
        if (active) resetState();
        Enabled = active;
    }

    /// <summary>The gap detection: after the gap, blend into the recording, or play it when there is no live frame to blend from.</summary>
    protected override void Update()
    {
        if (!isInit || MillisecondsSinceLiveFrame() <= IDLE_GAP_MILLISECONDS || _defaultExpressionBegin) return;
        if (!lastExternalExpressionUpdated) startPlayback();
        else if (External2DefaultFusionFrame < FUSION_FRAMES) External2DefaultFusion();
        else
        {
            _defaultExpressionIndex = 0;
            lastExternalExpressionUpdated = false;
        }
    }

    protected override void OnDestroy()
    {
        KLog.d(TAG, "ondestroy");
        stopPlayback();
    }

    /// <summary>Whole milliseconds from <paramref name="startTimer"/> to <paramref name="endTimer"/> (seconds of one clock);
    /// negative when the start lies after the end.</summary>
    public static int GetSubMilliseconds(double startTimer, double endTimer) => (int)Math.Floor((endTimer - startTimer) * 1000);

    private static double Now => Time.realtimeSinceStartup;

    private int MillisecondsSinceLiveFrame() => GetSubMilliseconds(_lastRealExpressDataCommingTime, Now);

    private void resetState()
    {
        _defaultExpressionBegin = false;
        lastExternalExpressionUpdated = false;
        _defaultExpressionIndex = 0;
        Default2ExternalFusionFrame = FUSION_FRAMES;
        External2DefaultFusionFrame = 0;
        _lastRealExpressDataCommingTime = Now;
    }

    private void startPlayback()
    {
        stopPlayback();
        _playback = StartSequence(Playback());
    }

    private void stopPlayback()
    {
        StopSequence(_playback);
        _playback = null;
    }

    // One recorded frame per rendered frame, every second one; the last one shown stays until a live frame comes.
    private IEnumerator Playback()
    {
        _defaultExpressionBegin = true;
        Default2ExternalFusionFrame = FUSION_FRAMES;
        External2DefaultFusionFrame = 0;
        _defaultExpressionIndex = 0;
        while (_defaultExpressionIndex < frameCount)
        {
            var angles = _expressionAngles[_defaultExpressionIndex];
            send(_expressionValues[_defaultExpressionIndex], angles);
            yield return null;
            _defaultExpressionIndex += PLAYBACK_STEP;
        }
        _playback = null;
    }

    private void send(float[] values, float[] angles) => _baseRoleComp?.SetExpressions(values, angles[0], angles[1], angles[2], false);
}
