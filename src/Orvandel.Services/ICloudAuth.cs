namespace Orvandel.Services;

/// <summary>A user of the cloud auth service: the id that keys their records, their name and photo address.</summary>
public sealed record AuthUser(string UserId, string DisplayName, string PhotoUrl);

/// <summary>The cloud auth service: exchanges a social-network access token for a user.</summary>
public interface ICloudAuth
{
    /// <summary>The signed-in user, or null. Safe to read from any thread.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>
    /// Signs in with a social-network access token. Faults with <see cref="ServiceException"/>
    /// (<see cref="ServiceError.InvalidToken"/> for an empty or unknown token, <see cref="ServiceError.Unavailable"/>
    /// offline) and is cancelled through <paramref name="cancel"/>; on success the user is also
    /// <see cref="CurrentUser"/>.
    /// </summary>
    Task<AuthUser> SignInWithSocialTokenAsync(string accessToken, CancellationToken cancel = default);

    /// <summary>Forgets the signed-in user at once; the task ends when the service has let go of the session.</summary>
    Task SignOutAsync();
}
