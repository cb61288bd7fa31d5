/*
 * Checks the sign-in through the scene's buttons and panels: a first sign-in, a remembered one, a
 * stored token that is refused, a disconnect and an offline start. AuthenticationLoader holds the
 * remembered kind of sign-in and its token, and the scene acts on them in its first seconds. The
 * tests therefore set them before running any frames, then compare the panels, the log and the
 * stored values.
 */
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

public class SignInTests
{
    private const string FacebookButton = "Authentication/Authentication Panel/Facebook Button";
    private const string DisconnectButton = "Authentication/Authentication Panel/Facebook Disconnect Button";

    [Fact]
    public void TheSignInButtonSignsInAndTheTokenStaysInTheCredentialStoreOnly()
    {
        using var online = new OnlineScene();
        var user = online.SignIn();
        Assert.Equal(OnlineScene.PlayerName, user.DisplayName);
        Assert.True(online.Scene.Shown("Main Panel"));
        Assert.False(online.Scene.Shown(FacebookButton));
        Assert.True(online.Scene.Shown(DisconnectButton));

        string token = online.World.Credentials.Get(AuthenticationLoader.AccessTokenKey)!;
        // The searches below prove something only if there is a token to look for.
        Assert.False(string.IsNullOrEmpty(token));
        string prefs = File.ReadAllText(Path.Combine(online.Folder, "prefs.json"));
        // The preferences hold the kind of sign-in but not the token, which is also searched for
        // in the account file and the log.
        Assert.Contains("\"PlayFabAuthType\": 1", prefs);
        Assert.DoesNotContain(token, prefs);
        Assert.DoesNotContain(online.AllLines, line => line.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(online.Folder, "local-account.json")));
        Assert.Contains(online.AllLines, l => l == $"User signed in successfully: {user.DisplayName} ({user.UserId})");
    }

    [Fact]
    public void ARememberedSignInSignsInAgainAtTheNextStart()
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-online-").FullName;
        try
        {
            string id;
            // The first scene is disposed at the end of this statement, before the second one
            // opens the same folder.
            using (var first = new OnlineScene(folder: folder)) id = first.SignIn().UserId;
            using var second = new OnlineScene(folder: folder);
            second.Scene.RunSeconds(1.5);
            Assert.Equal(id, second.Online.user?.UserId);
            Assert.True(second.Scene.Logged("Facebook credentials found! -> Auto Connect"));
            Assert.True(second.Scene.Shown("Main Panel"));
            Assert.True(second.Scene.Shown(DisconnectButton));
        }
        finally { OnlineScene.DeleteFolder(folder); }
    }

    /// <summary>
    /// A refused token differs from an offline start: the error panel appears in both, but here the
    /// stored sign-in is kept.
    /// </summary>
    [Fact]
    public void AnUnknownStoredTokenShowsTheErrorPanelAndKeepsTheStoredSignIn()
    {
        using var online = new OnlineScene();
        AuthenticationLoader.AuthType = Authtypes.Facebook;
        AuthenticationLoader.AccessToken = "not-a-token-of-this-account";
        online.Scene.RunSeconds(2);
        Assert.Null(online.Online.user);
        Assert.True(online.Scene.Shown("Error Panel"));
        Assert.Contains(online.AllLines, l => l.StartsWith("Sign in with the Facebook credential failed", StringComparison.Ordinal));
        // Only a disconnect forgets it; the next launch tries again.
        Assert.Equal(Authtypes.Facebook, AuthenticationLoader.AuthType);
        // The error panel gives way to the main panel by itself, and the sign-in button is offered
        // again.
        online.Scene.RunSeconds(4);
        Assert.True(online.Scene.Shown("Main Panel"));
        Assert.True(online.Scene.Shown(FacebookButton));
    }

    [Fact]
    public void ADisconnectShowsTheSignInButtonNextFrameAndANewSignInPostsScoresAgain()
    {
        var clock = new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero));
        using var online = new OnlineScene(clock: clock);
        online.SignIn();
        online.Scene.Click(DisconnectButton);
        online.Scene.Frames();
        Assert.Null(online.Online.user);
        Assert.Null(online.Online.databaseReference);
        Assert.Equal(Authtypes.None, AuthenticationLoader.AuthType);
        Assert.Equal("", AuthenticationLoader.AccessToken);
        // The whole panel may be hidden at this moment, so either state is accepted. The two
        // checks after it read each button's own active flag, which does not depend on its
        // parents.
        Assert.True(online.Scene.Shown(FacebookButton) || !online.Scene.Shown("Authentication/Authentication Panel"));
        Assert.False(online.Scene.Find(DisconnectButton).ActiveSelf);
        Assert.True(online.Scene.Find(FacebookButton).ActiveSelf);

        online.Scene.RunSeconds(1);
        var user = online.SignIn();
        online.Online.CheckHighScores(12, true, true);
        online.Scene.RunSeconds(3);
        Assert.Equal("12", online.Read("score/2021/3/7/" + user.UserId).Child("score").ValueText);
        // The disconnect cleared the database reference. The second sign-in has to set it again,
        // or the score could not be posted and this line would be logged.
        Assert.False(online.Scene.Logged("No Database Reference found!"));
    }

    /// <summary>
    /// Offline, the remembered sign-in is cleared at the start, in contrast to a refused token,
    /// which stays.
    /// </summary>
    [Fact]
    public void OfflineTheSignInIsForgottenAndAFinishedRunShowsYouBehindTheErrorPanel()
    {
        using var online = new OnlineScene(offline: true);
        AuthenticationLoader.AuthType = Authtypes.Facebook;
        AuthenticationLoader.AccessToken = "remembered";
        online.Scene.RunSeconds(1);
        Assert.False(online.Online.useNetwork);
        Assert.Equal(Authtypes.None, AuthenticationLoader.AuthType);
        Assert.Equal("", AuthenticationLoader.AccessToken);

        online.Online.CheckHighScores(7, true, true);
        online.Scene.RunSeconds(1.5);
        Assert.True(online.Scene.Shown("Error Panel"));
        online.Scene.RunSeconds(3);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
        // Nobody is signed in, so the run's own row reads "you" among the board's other names.
        Assert.Equal(["Vornak", "Selvio", "Brumma", "Tavinet", "Forest", "you", "Ferrun", "unknown"], online.Names());
        // Nothing was posted: back online, the database holds no score.
        ((Orvandel.Services.Local.LocalReachability)online.Services.Reachability).Offline = false;
        Assert.False(online.Read("score").Exists);
    }
}
