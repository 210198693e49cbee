using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The process-wide choice of how the texture combiners combine, set by the host's configuration key "useComputeShader".</summary>
/// <remarks>
/// The fragment combination (false, the default) works through one global shader keyword, so the choice holds for every
/// combiner at once: switching it recomposes every live make-up behaviour's combiners, and combiners made later start
/// with it. Main thread only.
/// </remarks>
public static class CombinerConfig
{
    public const string TAG = "CombinerConfig";

    /// <summary>The configuration key: "true" selects the compute combination, "false" the fragment combination.</summary>
    public const string USE_COMPUTE_SHADER_KEY = "useComputeShader";

    private static readonly List<ZodIzivAvIdizez> s_makeUps = new();
    private static bool s_useComputeShader;

    /// <summary>True when the combiners compose by compute kernels.</summary>
    public static bool useComputeShader => s_useComputeShader;

    /// <summary>Applies the value of the configuration key: "true" or "false" in any letter case.</summary>
    /// <exception cref="FormatException">Any other value; nothing changes.</exception>
    public static void setUseComputeShader(string? value)
    {
        bool compute = value?.Trim().ToLowerInvariant() switch
        {
            "true" => true,
            "false" => false,
            _ => throw new FormatException(USE_COMPUTE_SHADER_KEY + " value '" + HostText.Cut(value) + "' is not true or false"),
        };
        KLog.i(TAG, USE_COMPUTE_SHADER_KEY + ": " + (compute ? "True" : "False"));
        s_useComputeShader = compute;
        foreach (var makeUp in s_makeUps.ToArray()) makeUp.applyCombineMode(compute);
        // Also when no combiner is alive, so skin materials that exist show the chosen way.
        if (Engine.Current is null) return;
        if (compute) Shader.DisableKeyword(BaseCombiner.FRAG_COMBINE_KEYWORD);
        else Shader.EnableKeyword(BaseCombiner.FRAG_COMBINE_KEYWORD);
    }

    internal static void register(ZodIzivAvIdizez makeUp)
    {
        if (!s_makeUps.Contains(makeUp)) s_makeUps.Add(makeUp);
    }

    internal static void unregister(ZodIzivAvIdizez makeUp) => s_makeUps.Remove(makeUp);

    internal static void ResetForTests()
    {
        s_makeUps.Clear();
        s_useComputeShader = false;
    }
}
