/*
 * Signs the player in to the cloud with a Facebook access token, and out again. At start the
 * social network is initialized and a stored token, if there is one, is exchanged straight away;
 * the connect button gets a token through a login first. Both ways meet in
 * SignInCloudWithFacebook, which sets user only once the cloud has accepted the token. Outcomes
 * are raised as flags, which Update turns into panels.
 */
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>The one read permission the login asks for.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile"];

    /// <summary>
    /// Needs app to be set. A failed initialization is only logged: OnFBInitComplete runs either
    /// way, so the start still reaches one of its outcomes.
    /// </summary>
    private void InitializeSocialNetwork()
    {
        var services = app!;
        services.Calls.OnReply(services.SocialSignIn.InitializeAsync(), done =>
        {
            if (!done.IsCompletedSuccessfully) Log.Warning("The social network did not get ready: " + Failure(done));
            // The social network calls back on the game's thread.
            Arrive(OnFBInitComplete);
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>
    /// Decides how the game starts. Without a network it raises onAuthCancel, which leads to the
    /// main panel; with both a Facebook type and a token it signs in; otherwise it raises
    /// onAuthSuccess with no user set. That flag therefore means the start may go on, not that
    /// somebody is signed in: code that needs a player has to test user.
    /// </summary>
    public void OnFBInitComplete()
    {
        Log.Info("On FB Init Complete");
        if (!NetworkChecker.InternetIsReachable())
        {
            Log.Info("Internet is not reachable!");
            Raise(ref onAuthCancel);
            return;
        }
        if (AuthenticationLoader.AuthType == Authtypes.Facebook && AuthenticationLoader.AccessToken.Length > 0)
        {
            Log.Info("Facebook credentials found! -> Auto Connect");
            SignInCloudWithFacebook();
        }
        else
        {
            Log.Info("No facebook credentials found!");
            Raise(ref onAuthSuccess);
        }
    }

    public void OnFBHideGame(bool isGameShown) => Log.Info("Is game shown: " + (isGameShown ? "True" : "False"));

    /// <summary>
    /// Raises onAuthLoad before anything else, so the panels are hidden while the login runs, then
    /// either starts the login or raises onAuthError.
    /// </summary>
    public void OnFacebookButtonClicked()
    {
        Log.Info("OnFacebook Button Clicked");
        Raise(ref onAuthLoad);
        if (useNetwork && NetworkChecker.InternetIsReachable())
        {
            // Only a login that succeeds sets the type back to Facebook, so after a cancelled or
            // refused one OnFBInitComplete would not take the stored credentials for a valid pair.
            AuthenticationLoader.AuthType = Authtypes.None;
            AudioController.instance?.PlayClick();
            var services = app!;
            loginCancel?.Dispose();
            // Each login gets its own source, because a cancelled one cannot be used again.
            loginCancel = new CancellationTokenSource();
            var login = services.SocialSignIn.LogInWithReadPermissionsAsync(ReadPermissions, OnDevicePrompt, loginCancel.Token);
            Action<Task<SocialLoginResult>> reply = done =>
            {
                // A login call that broke counts as a login that came back with an error.
                var result = done.IsCompletedSuccessfully ? done.Result : SocialLoginResult.Refused(Failure(done));
                Arrive(() =>
                {
                    // The prompt goes away whatever the result, before the result is handled.
                    HideDevicePrompt();
                    OnHandleFBResult(result);
                });
            };
            // A login that waits for the player elsewhere is not waited for by the frames: it arrives when it ends.
            if (services.SocialSignIn.WaitsForPlayer) login.ContinueWith(reply, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            else services.Calls.OnReply(login, reply, OnlineConnection.ServiceLogLine);
            return;
        }
        Log.Info(useNetwork ? "internet is not reachable!" : "Can't use network!");
        Raise(ref onAuthError);
    }

    /// <summary>
    /// Cancelled is tested before Error, and both raise onAuthError, so a login the player cancels
    /// also shows the error panel. Only the last branch stores credentials and goes on to the
    /// cloud.
    /// </summary>
    public void OnHandleFBResult(SocialLoginResult result)
    {
        if (result.Cancelled)
        {
            Log.Info("canceled");
            Raise(ref onAuthError);
        }
        else if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Info(result.Error);
            Raise(ref onAuthError);
        }
        else
        {
            Log.Info("success");
            AuthenticationLoader.AuthType = Authtypes.Facebook;
            AuthenticationLoader.AccessToken = result.AccessToken ?? "";
            SignInCloudWithFacebook();
        }
    }

    /// <summary>Exchanges the stored access token for a user of the cloud; the reply raises one sign-in flag.</summary>
    public void SignInCloudWithFacebook()
    {
        Log.Info("Sign in to the cloud with Facebook");
        if (!useNetwork)
        {
            Log.Info("Can't use Network!");
            Raise(ref onAuthError);
            return;
        }
        if (!NetworkChecker.InternetIsReachable())
        {
            Log.Info("Internet is not reachable!");
            Raise(ref onAuthError);
            return;
        }
        // Silent, so that replacing a user raises neither onAuthLoad nor onAuthCancel in the
        // middle of a sign-in.
        if (user is not null) DisconnectWithCloud(true);
        if (auth is null)
        {
            Log.Error("Auth is null");
            Raise(ref onAuthError);
            return;
        }
        // A disconnect earlier in this run let go of the database; a new sign-in takes it back, so scores are posted again.
        databaseReference ??= database?.Root;
        var calls = app!.Calls;
        calls.OnReply(auth.SignInWithSocialTokenAsync(AuthenticationLoader.AccessToken), done =>
        {
            // A cancelled task is not completed successfully either, so it has to be tested first;
            // below the next branch it would end as onAuthError instead of onAuthCancel.
            if (done.IsCanceled)
            {
                Log.Error("Sign in with the Facebook credential was cancelled.");
                Arrive(() => Raise(ref onAuthCancel));
            }
            else if (!done.IsCompletedSuccessfully)
            {
                Log.Error("Sign in with the Facebook credential failed: " + Failure(done));
                Arrive(() => Raise(ref onAuthError));
            }
            else
            {
                var signedIn = done.Result;
                Log.Info($"User signed in successfully: {LogText.Escaped(signedIn.DisplayName)} ({LogText.Escaped(signedIn.UserId)})");
                Arrive(() =>
                {
                    // Set before the flag is raised, so the pass of Update that handles
                    // onAuthSuccess already sees the user; PostPendingScores also returns early
                    // without one.
                    user = signedIn;
                    Raise(ref onAuthSuccess);
                    // The leaderboard is within reach again: what earlier runs could not post goes first.
                    PostPendingScores();
                });
            }
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>Signs out and forgets the stored sign-in; a loud disconnect shows the menu again.</summary>
    public void DisconnectWithCloud(bool silent)
    {
        auth?.SignOutAsync();
        AuthenticationLoader.AccessToken = "";
        AuthenticationLoader.AuthType = Authtypes.None;
        // While this is null PostPendingScores starts no round; SignInCloudWithFacebook takes the
        // root back from database.
        databaseReference = null;
        user = null;
        // The cancel flag is what brings the main panel back; a silent call leaves the panels to
        // its caller.
        if (!silent)
        {
            Log.Info("Disconnect is not silent");
            Raise(ref onAuthLoad);
            AudioController.instance?.PlayClick();
            Raise(ref onAuthCancel);
        }
        Log.Info("User is disconnected");
    }

    /// <summary>
    /// Disconnects only when the network is in use and both auth and user are set; any other press
    /// leaves the stored credentials as they are and just logs why.
    /// </summary>
    public void OnFacebookDisconnectButtonClicked()
    {
        Log.Info("On Disconnect Clicked");
        if (!useNetwork)
        {
            Log.Info("Can't use network!");
            return;
        }
        if (auth is null) Log.Info("auth is null");
        else if (user is not null) DisconnectWithCloud(false);
        else Log.Info("user is null");
    }
}
