namespace Kavo.Engine;

public static partial class Application
{
    /// <summary>The streaming-assets root: a folder, or in Android mode <c>jar:file://&lt;package&gt;!/assets</c>.</summary>
    public static string streamingAssetsPath => Engine.Assets.StreamingAssetsPath;
}
