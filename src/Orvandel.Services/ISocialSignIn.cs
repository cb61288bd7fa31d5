namespace Orvandel.Services;

/// <summary>
/// The end of a social-network login: cancelled by the player, refused with an error text, or an access token.
/// Exactly one of the three holds.
/// </summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken)
{
    public static SocialLoginResult Success(string accessToken) => new(false, null, accessToken);
    public static SocialLoginResult Refused(string error) => new(false, error, null);
    public static SocialLoginResult Cancel() => new(true, null, null);

    /// <summary>Keeps the token out of log lines and exception texts.</summary>
    public override string ToString() =>
        Cancelled ? "cancelled" : Error is not null ? "error: " + Error : "access token";
}

/// <summary>
/// What a login that happens on another device asks the player to do: open <paramref name="VerificationAddress"/>
/// and enter <paramref name="UserCode"/>. Shown on the sign-in panel while the login waits.
/// </summary>
public sealed record SignInPrompt(string UserCode, string VerificationAddress);

/// <summary>The social network's login: asks the player and yields an access token for the cloud sign-in.</summary>
public interface ISocialSignIn
{
    /// <summary>Gets the social network ready; the task ends when it is.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>
    /// Logs the player in asking for <paramref name="readPermissions"/>. The task always ends with a result (a
    /// refusal or a cancel is a result, not a fault). A login that shows a code to enter elsewhere reports it
    /// through <paramref name="prompt"/>; cancelling <paramref name="cancel"/> (the player's cancel button) ends it
    /// with <see cref="SocialLoginResult.Cancelled"/>.
    /// </summary>
    Task<SocialLoginResult> LogInWithReadPermissionsAsync(
        IReadOnlyList<string> readPermissions, Action<SignInPrompt>? prompt = null, CancellationToken cancel = default);

    /// <summary>
    /// Whether a login waits for the player on another device (minutes, not a reply): it is then not one of the
    /// calls a headless frame waits for.
    /// </summary>
    bool WaitsForPlayer => false;
}
