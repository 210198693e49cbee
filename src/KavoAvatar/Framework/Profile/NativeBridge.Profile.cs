using Kavo.Engine;

namespace KavoAvatar;

// The device profile: asked from the host when a room starts on Android, applied on the main thread.
public sealed partial class NativeBridge
{
    /// <summary>Asks the host for the device profile (<c>onAvatarConfigInfo</c>) and applies it.</summary>
    /// <remarks>
    /// Called by every room when it first becomes active, on Android only; main thread. A profile the host refuses
    /// changes nothing. A failure (no such entry point, a preset that cannot be read) is logged as an error and
    /// ends the profile there, so the room's own start-up goes on.
    /// </remarks>
    public void UpdateConfigEnvironment()
    {
        try
        {
            // The host may write into the record and still refuse: only an accepted answer is kept.
            var answer = mPhoneConfig;
            if (!onAvatarConfigInfo(ref answer)) return;
            mPhoneConfig = answer;
            KLog.w(TAG, "skybox: " + mPhoneConfig.skybox);
            KLog.w(TAG, "showAvatar: " + mPhoneConfig.showAvatar);
            KLog.w(TAG, "level: " + mPhoneConfig.level);
            KLog.w(TAG, "fps: " + mPhoneConfig.fps);
            KLog.w(TAG, "shadow: " + mPhoneConfig.shadow);
            SetPhoneConfig();
        }
        catch (Exception e)
        {
            KLog.e(TAG, "UpdateConfigEnvironment failed: " + e.Message);
        }
    }

    /// <summary>Applies <see cref="mPhoneConfig"/>: graphics level with its preset, shadows of the first light, frame rate, sky box.</summary>
    /// <remarks>The host's frame rate is set after the preset, so it wins over the preset's cap. Main thread.</remarks>
    /// <exception cref="InvalidDataException">The level's preset cannot be read; nothing after the level is applied.</exception>
    public void SetPhoneConfig()
    {
        var level = GraphicLevelOfProfile(mPhoneConfig.level);
        KLog.w(TAG, string.Format("set graphic level {0}", level));
        GraphicLevelManager.getInstance().setLevel(level);

        if (mPhoneConfig.shadow == 0)
        {
            KLog.w(TAG, "close shadow");
            if (EngineObject.FindObjectOfType<Light>() is { } light) light.shadows = LightShadows.None;
        }
        if (Application.targetFrameRate != mPhoneConfig.fps)
        {
            KLog.w(TAG, "setting new fps");
            Application.targetFrameRate = mPhoneConfig.fps;
        }
        if (mPhoneConfig.skybox == 0)
        {
            KLog.w(TAG, "not use skybox");
            RenderSettings.skybox = null;
            RenderSettings.ambientMode = AmbientMode.Flat;
            RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
        }
    }

    /// <summary>The graphics level of a profile's level code: 0 HIGH, 20 LOW, anything else MEDIEM.</summary>
    internal static GraphicLevel GraphicLevelOfProfile(int code) => code switch
    {
        0 => GraphicLevel.HIGH,
        20 => GraphicLevel.LOW,
        _ => GraphicLevel.MEDIEM,
    };
}
