namespace Orvandel;

/// <summary>The player as the sign-in service knows them: the id that keys their scores, their name and photo.</summary>
public sealed class SignedInUser
{
    public string UserId { get; }
    public string DisplayName { get; }
    public string PhotoUrl { get; }

    public SignedInUser(string userId, string displayName, string photoUrl)
    {
        UserId = userId;
        DisplayName = displayName;
        PhotoUrl = photoUrl;
    }
}
