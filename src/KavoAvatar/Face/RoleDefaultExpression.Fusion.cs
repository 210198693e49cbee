namespace KavoAvatar;

// The blends between live tracking and the recording: ten steps each way, each step mixing the previous blended frame
// with the step's target. Each step covers an equal part of the way that is left, so the blend moves evenly and lands
// on its target at the tenth step: a fixed share of 0.1 a step would leave a third of the way there and then jump.
public partial class RoleDefaultExpression
{
    /// <summary>Blend steps in each direction.</summary>
    public const int FUSION_FRAMES = 10;

    /// <summary>The last live coefficient frame.</summary>
    protected readonly float[] lastExternalExpressionValues = new float[BlendShapeDefine.EXPRESSION_NUM];

    /// <summary>The last live head angles.</summary>
    protected readonly float[] lastExternalExpressionAngles = new float[DefaultExpressionRecording.ANGLE_NUM];

    /// <summary>The live head angles of the frame being blended.</summary>
    protected readonly float[] fusionExpressionAngles = new float[DefaultExpressionRecording.ANGLE_NUM];

    /// <summary>The blended frame that is sent.</summary>
    protected readonly float[] expressionValuesFusion = new float[BlendShapeDefine.EXPRESSION_NUM];

    protected readonly float[] expressionAnglesFusion = new float[DefaultExpressionRecording.ANGLE_NUM];

    /// <summary>The blend source: the previous blended frame, or the frame a blend starts from.</summary>
    protected readonly float[] lastExpressionValuesFusion = new float[BlendShapeDefine.EXPRESSION_NUM];

    protected readonly float[] lastExpressionAnglesFusion = new float[DefaultExpressionRecording.ANGLE_NUM];

    /// <summary>A live frame was recorded after the last blend into live tracking.</summary>
    public bool lastExternalExpressionUpdated { get; protected set; }

    /// <summary>Blend steps left from the recording to live tracking: 10, a new blend may begin; 0, it is over.</summary>
    public int Default2ExternalFusionFrame { get; protected set; }

    /// <summary>Blend steps done from live tracking to the recording, 0 to 10.</summary>
    public int External2DefaultFusionFrame { get; protected set; }

    /// <summary>One blend step from the recording towards the live frame; sends the blended frame.</summary>
    /// <returns>False when no blend into live tracking is under way (the frame was not used).</returns>
    public bool Default2ExternalFusion(float[] values, float angleX, float angleY, float angleZ)
    {
        if (!isInit || Default2ExternalFusionFrame == 0) return false;
        if (Default2ExternalFusionFrame == FUSION_FRAMES)
        {
            stopPlayback();
            if (_defaultExpressionIndex >= frameCount) _defaultExpressionIndex = frameCount - 1;
            _expressionValues[_defaultExpressionIndex].CopyTo(lastExpressionValuesFusion, 0);
            _expressionAngles[_defaultExpressionIndex].CopyTo(lastExpressionAnglesFusion, 0);
            _defaultExpressionIndex = 0;
        }
        (fusionExpressionAngles[0], fusionExpressionAngles[1], fusionExpressionAngles[2]) = (angleX, angleY, angleZ);
        blendStep(FUSION_FRAMES - Default2ExternalFusionFrame + 1, values, fusionExpressionAngles);
        _defaultExpressionBegin = false;
        Default2ExternalFusionFrame--;
        _lastRealExpressDataCommingTime = Now;
        return true;
    }

    /// <summary>Records a live frame (copied) as the one a later blend into the recording starts from.</summary>
    public void updateLastExpression(float[] values, float angleX, float angleY, float angleZ)
    {
        if (!isInit) return;
        values.AsSpan(0, BlendShapeDefine.EXPRESSION_NUM).CopyTo(lastExternalExpressionValues);
        (lastExternalExpressionAngles[0], lastExternalExpressionAngles[1], lastExternalExpressionAngles[2]) = (angleX, angleY, angleZ);
        lastExternalExpressionUpdated = true;
        _defaultExpressionBegin = false;
        _lastRealExpressDataCommingTime = Now;
    }

    /// <summary>One blend step from the last live frame towards the recording; sends the blended frame.</summary>
    public bool External2DefaultFusion()
    {
        if (!isInit) return false;
        if (External2DefaultFusionFrame == 0)
        {
            lastExternalExpressionValues.CopyTo(lastExpressionValuesFusion, 0);
            lastExternalExpressionAngles.CopyTo(lastExpressionAnglesFusion, 0);
        }
        // Ten steps from frame 0 at most: a recording holds at least ten frames.
        blendStep(External2DefaultFusionFrame + 1, _expressionValues[_defaultExpressionIndex], _expressionAngles[_defaultExpressionIndex]);
        _defaultExpressionIndex++;
        External2DefaultFusionFrame++;
        return true;
    }

    /// <summary>The share of the target in blend step <paramref name="step"/> (1 to <see cref="FUSION_FRAMES"/>): step k
    /// takes 1 / (11 - k) of what is left, so the first takes a tenth (0.9 of the source stays) and the tenth all of it;
    /// with one target throughout, step k lies k tenths of the way.</summary>
    public static float fusionTargetWeight(int step) => 1f / (FUSION_FRAMES + 1 - Math.Clamp(step, 1, FUSION_FRAMES));

    // blended = (1 - w) × source + w × target, sent, and kept as the next source.
    private void blendStep(int step, float[] targetValues, float[] targetAngles)
    {
        float target = fusionTargetWeight(step), source = 1 - target;
        for (int i = 0; i < BlendShapeDefine.EXPRESSION_NUM; i++)
            expressionValuesFusion[i] = source * lastExpressionValuesFusion[i] + target * targetValues[i];
        for (int i = 0; i < DefaultExpressionRecording.ANGLE_NUM; i++)
            expressionAnglesFusion[i] = source * lastExpressionAnglesFusion[i] + target * targetAngles[i];
        expressionValuesFusion.CopyTo(lastExpressionValuesFusion, 0);
        expressionAnglesFusion.CopyTo(lastExpressionAnglesFusion, 0);
        send(expressionValuesFusion, expressionAnglesFusion);
    }
}
