namespace Orvandel.Platform;

/// <summary>The game's persistent data folder, its stores and its log file, as the host set them up.</summary>
public static class Storage
{
    public static string DataPath => World.Current.DataPath ?? throw new InvalidOperationException("No data folder is set.");
    public static PreferenceStore Preferences => World.Current.Preferences;
    public static CredentialStore Credentials => World.Current.Credentials;
}
