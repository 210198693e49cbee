namespace Kavo.TestSupport;

/// <summary>What a test that needs OpenGL does without a context: it fails, so that a green run means the GL tests ran.</summary>
/// <remarks>
/// A run that asks for the tests without GL (<see cref="WithoutGLVariable"/> set, as <c>./kavo test --without-gl</c>
/// does) skips them instead, without trying for a context. Shared by every test project that has GL tests.
/// </remarks>
public static class GLRequirement
{
    /// <summary>Set to anything but "" or "0" to skip the tests that need OpenGL.</summary>
    public const string WithoutGLVariable = "KAVO_TEST_WITHOUT_GL";

    /// <summary>How the failure message begins; the test script looks for it to name the reason in its summary.</summary>
    public const string FailurePrefix = "needs OpenGL: ";

    /// <summary>True when the run asked for the tests without GL.</summary>
    public static bool WithoutGL => Environment.GetEnvironmentVariable(WithoutGLVariable) is { Length: > 0 } value && value != "0";

    /// <summary>Skips the calling test when the run asked for the tests without GL; call before trying for a context.</summary>
    public static void SkipWhenUnwanted() =>
        Skip.If(WithoutGL, $"needs OpenGL; skipped because {WithoutGLVariable} is set");

    /// <summary>The failure to throw because no context can be had; in a run without GL the test is skipped here instead.</summary>
    public static Exception Unavailable(string reason)
    {
        SkipWhenUnwanted();
        return new Xunit.Sdk.XunitException(FailurePrefix + reason.ReplaceLineEndings(" ").Trim());
    }
}
