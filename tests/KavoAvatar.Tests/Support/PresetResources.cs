using Kavo.Content.Resources;

namespace KavoAvatar.Tests.Support;

/// <summary>A built-in resource folder holding only the sample render-pipeline presets, written once per test run.</summary>
public static class PresetResources
{
    private static readonly Lazy<string> s_folder = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder; removed when the test process ends.</summary>
    public static string Folder => s_folder.Value;

    private static string Create()
    {
        var folder = Directory.CreateTempSubdirectory("kavo-presets-").FullName;
        PipelinePresets.Write(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }
}
