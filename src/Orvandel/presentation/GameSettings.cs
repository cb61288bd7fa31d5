using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The player's own settings, kept in the preferences beside the sign-in and brought back at every start: the music
/// and effects volumes (whole percents), mute, the frame cap, the frame-time readout and the camera's zoom. The
/// window's place and full screen are the window's own ("window." keys). A kept value that cannot be one of these
/// settings is mended at the start, with one warning line: a volume is clamped (a text reads as full), a frame cap
/// the game does not offer becomes the display's rate.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string EffectsVolumeKey = "settings.effectsVolume";
    public const string MutedKey = "settings.muted";
    public const string FrameCapKey = "settings.frameCap";
    public const string ShowFrameTimeKey = "settings.showFrameTime";
    public const string ZoomKey = "settings.zoom";

    /// <summary>The mixer group of the effects (the default group); the music plays in <see cref="MusicGroup"/>.</summary>
    public const int EffectsGroup = 0;
    public const int MusicGroup = 1;

    /// <summary>The step of the volume buttons, in percent.</summary>
    public const int VolumeStep = 10;

    /// <summary>The frame caps the player chooses from, in the order the settings panel steps through them.</summary>
    public static readonly int[] FrameCaps = [DisplaySettings.DisplayRate, 60, 120, 144, DisplaySettings.Unlimited];

    // Kept keys of the game's own, which a start without network keeps (it forgets the sign-in only); "best."
    // is the day's best score (LocalBest).
    private static readonly string[] OwnPrefixes = ["settings.", "window.", "best."];

    /// <summary>Gives <paramref name="world"/>'s mixer and display the kept settings; called once as a session starts.</summary>
    public static void Apply(World world)
    {
        var prefs = world.Preferences;
        MendPercent(prefs, MusicVolumeKey);
        MendPercent(prefs, EffectsVolumeKey);
        if (prefs.HasKey(FrameCapKey) && Array.IndexOf(FrameCaps, prefs.GetInt(FrameCapKey, int.MinValue)) < 0)
        {
            Log.Warning("The kept frame cap is not one the game offers; the display's rate is used.");
            prefs.SetInt(FrameCapKey, DisplaySettings.DisplayRate);
        }
        ApplyVolumes(world);
        world.Display.FrameCap = FrameCap(prefs);
    }

    public static int MusicVolume(PreferenceStore prefs) => Percent(prefs, MusicVolumeKey);

    public static int EffectsVolume(PreferenceStore prefs) => Percent(prefs, EffectsVolumeKey);

    public static bool Muted(PreferenceStore prefs) => Flag(prefs, MutedKey);

    public static bool ShowFrameTime(PreferenceStore prefs) => Flag(prefs, ShowFrameTimeKey);

    /// <summary>The kept frame cap; one that is none of <see cref="FrameCaps"/> reads as the display's rate.</summary>
    public static int FrameCap(PreferenceStore prefs)
    {
        int cap = prefs.GetInt(FrameCapKey, DisplaySettings.DisplayRate);
        // A plain loop: the window's opening waits for this, and the general search is compiled on first use.
        foreach (int known in FrameCaps)
            if (known == cap) return cap;
        return DisplaySettings.DisplayRate;
    }

    /// <summary>The kept zoom (the camera's view size), or null when the player never zoomed or it is out of bounds.</summary>
    public static float? Zoom(PreferenceStore prefs)
    {
        if (!prefs.HasKey(ZoomKey)) return null;
        float zoom = prefs.GetInt(ZoomKey, -1) / 100f;
        if (zoom >= CameraController.MinOrthoSize && zoom <= CameraController.MaxOrthoSize) return zoom;
        Log.Warning("The kept zoom is out of the camera's bounds; the usual zoom is used.");
        return null;
    }

    public static void SetMusicVolume(World world, int percent) => SetVolume(world, MusicVolumeKey, percent);

    public static void SetEffectsVolume(World world, int percent) => SetVolume(world, EffectsVolumeKey, percent);

    public static void SetMuted(World world, bool muted)
    {
        world.Preferences.SetInt(MutedKey, muted ? 1 : 0);
        ApplyVolumes(world);
    }

    public static void SetFrameCap(World world, int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) throw new ArgumentOutOfRangeException(nameof(cap), cap, "Not a frame cap the game offers.");
        world.Preferences.SetInt(FrameCapKey, cap);
        world.Display.FrameCap = cap;
    }

    public static void SetShowFrameTime(World world, bool shown) => world.Preferences.SetInt(ShowFrameTimeKey, shown ? 1 : 0);

    /// <summary>Keeps the camera's view size, in hundredths of a cell.</summary>
    public static void SetZoom(World world, float orthoSize) => world.Preferences.SetInt(ZoomKey, (int)MathF.Round(orthoSize * 100f));

    /// <summary>Deletes every kept preference but the game's own settings, window place and day's best.</summary>
    public static void ForgetAllButSettings(PreferenceStore prefs) => prefs.DeleteAll(keep: IsOwnKey);

    private static bool IsOwnKey(string key)
    {
        foreach (var prefix in OwnPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The caption of a frame cap in the settings panel, for instance "display (60 Hz)" or "144 fps".</summary>
    public static string FrameCapText(int cap, int refreshRate) => cap switch
    {
        DisplaySettings.DisplayRate => refreshRate > 0 ? $"display ({refreshRate} Hz)" : "display",
        DisplaySettings.Unlimited => "unlimited",
        _ => $"{cap} fps",
    };

    /// <summary>The frame cap after (or, with <paramref name="forward"/> false, before) <paramref name="cap"/>, wrapping around.</summary>
    public static int NextFrameCap(int cap, bool forward)
    {
        int i = Math.Max(0, Array.IndexOf(FrameCaps, cap));
        return FrameCaps[(i + (forward ? 1 : FrameCaps.Length - 1)) % FrameCaps.Length];
    }

    private static void SetVolume(World world, string key, int percent)
    {
        world.Preferences.SetInt(key, Math.Clamp(percent, 0, 100));
        ApplyVolumes(world);
    }

    private static void ApplyVolumes(World world)
    {
        var prefs = world.Preferences;
        world.Audio.SetGroupVolume(MusicGroup, MusicVolume(prefs) / 100f);
        world.Audio.SetGroupVolume(EffectsGroup, EffectsVolume(prefs) / 100f);
        world.Audio.MasterVolume = Muted(prefs) ? 0f : 1f;
    }

    private static int Percent(PreferenceStore prefs, string key) => Math.Clamp(prefs.GetInt(key, 100), 0, 100);

    private static void MendPercent(PreferenceStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return;
        int value = prefs.GetInt(key, int.MinValue);
        if (value is >= 0 and <= 100) return;
        int mended = value == int.MinValue ? 100 : Math.Clamp(value, 0, 100);
        Log.Warning($"The kept {key} is not a percent from 0 to 100; it is taken as {mended}.");
        prefs.SetInt(key, mended);
    }

    private static bool Flag(PreferenceStore prefs, string key) => prefs.GetInt(key) != 0;
}
