namespace KavoAvatar;

// The idle expression: it keeps the face alive while no live frames come and blends back into live tracking.
public partial class DavEdovavedu
{
    /// <summary>The host command that switches the idle expression on ("true") or off ("false").</summary>
    public const string CMD_ENABLE_DEFAULT_EXPRESSION = "enableDefaultExpression";

    protected RoleDefaultExpression? _defaultExpression;

    /// <summary>The idle-expression component, or none for roles without one.</summary>
    public RoleDefaultExpression? defaultExpression => _defaultExpression;

    /// <summary>True while live frames pass through the idle expression: it loaded its recording and is switched on.</summary>
    public bool isDefaultExpressionActive => _defaultExpression is { IsAlive: true, isInit: true, Enabled: true };

    /// <summary>Takes the idle-expression component of the role node, or adds one, and initialises it with this role.</summary>
    /// <remarks>Without a loadable recording the component stays inactive and live frames go straight to the expression entry.</remarks>
    public virtual void createDefaultExpression()
    {
        // Called from init, the role is set up already; setting it up again would copy every mesh a second time.
        if (_nodeFinder is null) base.init(modelPath);
        _defaultExpression = GetComponent<RoleDefaultExpression>() ?? Node.AddComponent<RoleDefaultExpression>();
        _defaultExpression.init(this);
    }

    /// <summary>Hands a live frame to the idle expression: while it blends into live tracking it sends the blended frame
    /// itself; otherwise the frame is recorded as the last live one and goes to the expression entry.</summary>
    public virtual void playShleepExpre(float[] values, float angleX, float angleY, float angleZ)
    {
        if (_defaultExpression is { isInit: true } idle)
        {
            if (idle.Default2ExternalFusion(values, angleX, angleY, angleZ)) return;
            idle.updateLastExpression(values, angleX, angleY, angleZ);
        }
        SetExpressions(values, angleX, angleY, angleZ, false);
    }

    private void enableDefaultExpressionCommand(string? param)
    {
        if (param is not ("true" or "false"))
        {
            KLog.w(TAG, CMD_ENABLE_DEFAULT_EXPRESSION + " needs \"true\" or \"false\", got \"" + HostText.Cut(param) + "\"; role " + roleID + " unchanged");
            return;
        }
        if (_defaultExpression is not { IsAlive: true, isInit: true } idle)
        {
            if (param == "true") KLog.w(TAG, CMD_ENABLE_DEFAULT_EXPRESSION + " ignored: role " + roleID + " has no idle expression");
            return;
        }
        idle.setActive(param == "true");
    }
}
