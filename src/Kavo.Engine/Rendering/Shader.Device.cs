/*
 * Keeps global shader keywords in a set held by the current engine's graphics, so the static
 * keyword methods throw when no engine exists. Destroying a shader tolerates that case and just
 * skips the device release.
 */
namespace Kavo.Engine;

public sealed partial class Shader
{
    /// <summary>Switches a keyword on for every material of the current engine.</summary>
    public static void EnableKeyword(string keyword) => GlobalKeywords.Add(keyword);

    public static void DisableKeyword(string keyword) => GlobalKeywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);

    private static HashSet<string> GlobalKeywords =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics.GlobalKeywords;

    protected override void OnDestroyed()
    {
        Engine.Current?.Graphics.Device.Release(this);
        base.OnDestroyed();
    }
}
