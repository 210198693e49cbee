namespace KavoAvatar;

/// <summary>Puts every singleton and static table of the system back to its first-use state.</summary>
/// <remarks>For tests only; nothing in the product calls it.</remarks>
internal static class InternalTestHook
{
    public static void ResetStatics()
    {
        MainThreadDispatcher.ResetForTests();
        NativeBridge.ResetForTests();
        GraphicLevelManager.ResetForTests();
        KLog.ResetForTests();
        HostExportTable.ResetForTests();
        HostLibrary.ResetForTests();
        KavoResources.ResetForTests();
        ModelFiles.ResetForTests();
        KavoResourcesProvider.ResetForTests();
        KavoWWWResource.ResetForTests();
        KavoCache.ResetForTests();
        ATPackageProvider.ResetForTests();
        CombinerConfig.ResetForTests();
        LayerUtils.ResetForTests();
        OscMirrorSetting.ResetForTests();
    }
}
