/*
 * Covers what happens before a player reaches the menu: the offline start of AuthenticationScript,
 * the sign-in button without a network, the move of a stored token out of the preferences, and the
 * rule that one ads component survives. Preferences and credentials are filled in the scene's
 * world first, and then the components are added and frames are run, because the start reads and
 * clears that state.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class OnlineStartTests
{
    [Fact]
    public void StartingOfflineForgetsTheSignInAndShowsTheMenuAfterHalfASecond()
    {
        using var scene = new PresentationScene();
        scene.World.Preferences.SetInt("PlayFabAuthType", (int)Authtypes.Facebook);
        scene.World.Credentials.Set("AccessToken", "token");
        // A key that the game does not know shows that the wipe takes everything outside the kept
        // settings, and not just a list of sign-in keys.
        scene.World.Preferences.SetString("someone else's key", "x");
        scene.World.Preferences.SetInt(GameSettings.MusicVolumeKey, 40);
        scene.World.Preferences.SetInt(WindowPlacement.WidthKey, 900);
        scene.WithInterface(online: true);
        var rig = scene.WithCamera();
        scene.Frames();
        Assert.True(scene.OverlayShown);
        Assert.False(scene.Shown("Main Panel"));

        // By now the stored values are wiped while the overlay still covers the screen; the menu
        // follows within the next 0.2 s.
        scene.RunSeconds(0.5);
        Assert.False(AuthenticationScript.instance!.useNetwork);
        Assert.Equal(Authtypes.None, AuthenticationLoader.AuthType);
        Assert.Equal("", AuthenticationLoader.AccessToken);
        // Everything else is forgotten too, but the player's settings and the window's place stay.
        Assert.False(scene.World.Preferences.HasKey("someone else's key"));
        Assert.Equal(40, scene.World.Preferences.GetInt(GameSettings.MusicVolumeKey));
        Assert.Equal(900, scene.World.Preferences.GetInt(WindowPlacement.WidthKey));
        Assert.True(scene.OverlayShown);

        scene.RunSeconds(0.2);
        Assert.False(scene.OverlayShown);
        Assert.True(scene.Shown("Main Panel"));
        Assert.True(scene.Shown("Authentication/Authentication Panel"));
        Assert.Equal(GameLayers.Mask("Default", "TransparentFX", "Ignore Raycast", "Water", "UI"), rig.cam!.CullingMask);
        // Signed out: the sign-in button is offered, the disconnect button is not.
        Assert.True(scene.Shown("Authentication/Authentication Panel/Facebook Button"));
        Assert.False(scene.Shown("Authentication/Authentication Panel/Facebook Disconnect Button"));
    }

    [Fact]
    public void TheSignInButtonOfflineShowsTheErrorPanelThenTheMenu()
    {
        using var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        scene.WithAudio();
        scene.RunSeconds(1);
        scene.Click("Authentication/Authentication Panel/Facebook Button");
        scene.Frames();
        Assert.True(scene.OverlayShown);
        Assert.False(scene.Shown("Main Panel"));
        // The error panel is up about 1.3 s after the click, and the menu has replaced it three
        // seconds later.
        scene.RunSeconds(1.3);
        Assert.True(scene.Shown("Error Panel"));
        scene.RunSeconds(3);
        Assert.True(scene.Shown("Main Panel"));
        Assert.False(scene.Shown("Error Panel"));
        Assert.True(scene.Logged("Can't use network!"));
    }

    [Fact]
    public void AStoredTokenLeftInThePreferencesMovesToTheProtectedStore()
    {
        using var scene = new PresentationScene();
        scene.World.Preferences.SetString("AccessToken", "old");
        // Reading the property does the move: the value is returned, put into the credential store
        // and deleted from the preferences.
        Assert.Equal("old", AuthenticationLoader.AccessToken);
        Assert.Equal("old", scene.World.Credentials.Get("AccessToken"));
        Assert.False(scene.World.Preferences.HasKey("AccessToken"));
    }

    [Fact]
    public void ASecondAdsComponentRemovesItself()
    {
        using var scene = new PresentationScene();
        var first = new SceneObject("Ads").AddComponent<InitializeAdsScript>();
        var second = new SceneObject("Ads").AddComponent<InitializeAdsScript>();
        // The duplicate goes when a frame runs, and it takes its whole scene object with it, while
        // the first one stays registered as the instance.
        scene.Frames();
        Assert.Same(first, InitializeAdsScript.instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
    }
}
