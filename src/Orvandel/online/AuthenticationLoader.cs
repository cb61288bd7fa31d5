using Orvandel.Platform;

namespace Orvandel;

/// <summary>The sign-in remembered between launches: its kind in the preferences, the access token in the protected store.</summary>
public static class AuthenticationLoader
{
    public const string AuthTypeKey = "PlayFabAuthType";
    public const string AccessTokenKey = "AccessToken";

    public static Authtypes AuthType
    {
        get => (Authtypes)World.Current.Preferences.GetInt(AuthTypeKey, (int)Authtypes.None);
        set => World.Current.Preferences.SetInt(AuthTypeKey, (int)value);
    }

    /// <summary>The access token; one still left in the plain preferences by an older build moves to the protected store.</summary>
    public static string AccessToken
    {
        get
        {
            var world = World.Current;
            var stored = world.Credentials.Get(AccessTokenKey);
            if (stored is not null) return stored;
            if (!world.Preferences.HasKey(AccessTokenKey)) return "";
            var plain = world.Preferences.GetString(AccessTokenKey);
            world.Credentials.Set(AccessTokenKey, plain);
            world.Preferences.DeleteKey(AccessTokenKey);
            return plain;
        }
        set => World.Current.Credentials.Set(AccessTokenKey, value);
    }
}
