using Kavo.Engine;

namespace KavoAvatar;

// Frame export: after a role's camera has rendered, the host is told the GL texture name of its render target.
public partial class BaseRoom
{
    private bool _exportSubscribed;

    // Once, when the room first becomes active rather than at its start a frame later: a role made in the drain that
    // activated the room exports its first frame, and the room's handler runs before the role counts that frame.
    private void subscribeFrameExport()
    {
        if (!KEnv.ENABLE_EXPORT_ROLE_TEXTURE || _exportSubscribed) return;
        RenderPipeline.endCameraRendering += OnPostRenderCallback;
        _exportSubscribed = true;
    }

    private void unsubscribeFrameExport()
    {
        if (!_exportSubscribed || Engine.Current is null) return;
        RenderPipeline.endCameraRendering -= OnPostRenderCallback;
        _exportSubscribed = false;
    }

    /// <summary>The end-of-camera-rendering handler: reports the frame of the exporting role whose camera this is.</summary>
    /// <remarks>Nothing is read back; the host reads the texture the camera has just rendered into.</remarks>
    private void OnPostRenderCallback(RenderContext context, Camera camera)
    {
        if (!KEnv.ENABLE_EXPORT_ROLE_TEXTURE || camera.targetTexture is not { IsAlive: true } target) return;
        var bridge = NativeBridge.getInstance();
        lock (s_roleCompsLock)
        {
            foreach (var comp in _currentRoleComps.Values)
            {
                if (comp.captureCamera != camera || !bridge.isRoleIDActive(comp.roleID) || !comp.isExportTexture) continue;
                // GL texture names are 32-bit unsigned; the host takes them as a signed 32-bit integer.
                NativeBridge.onCharacterRendererCallback(comp.roleID, unchecked((int)(long)target.GetNativeTexturePtr()));
                return;
            }
        }
    }
}
