using Microsoft.Extensions.Configuration;
using Orvandel.CloudFake;
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Services.Cloud;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

/// <summary>
/// The sign-in against the hosted backend's stand-in: the device login's code appears on its panel over the
/// overlay, and goes when the player agrees on the social network's page or presses cancel.
/// </summary>
public class DeviceLoginPanelTests
{
    private const string FacebookButton = "Authentication/Authentication Panel/Facebook Button";

    private sealed class Reachable : IReachability
    {
        public bool IsReachable => true;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]     // as a headless run plays: frames wait for replies, never for the player
    [InlineData(false, true)]
    public async Task TheCodeIsShownUntilThePlayerAgreesOrCancels(bool agree, bool settle)
    {
        // The only wait: from here on the world runs on this one thread.
        await using var fake = await CloudFake.CloudFake.StartAsync(configure: f => f.DeviceInterval = 0.05);
        string folder = Directory.CreateTempSubdirectory("orvandel-online-").FullName;
        using var scene = new PresentationScene();
        try
        {
            scene.World.UseDataFolder(folder);
            var settings = ServiceSettings.From(new ConfigurationBuilder().AddInMemoryCollection(fake.ClientSettings()).Build());
            var services = CloudServices.Create(settings, folder,
                new ServiceOptions { NoBrowser = true, Log = OnlineConnection.ServiceLogLine }, new Reachable());
            OnlineConnection.Attach(scene.World, services, settleEachFrame: settle);
            MenuCanvas.BuildDeviceLogin();
            scene.WithInterface(online: true);
            scene.WithCamera();
            scene.WithAudio();
            var online = AuthenticationScript.instance!;
            RunUntil(scene, () => scene.Logged("On Auth Success"));

            scene.Click(FacebookButton);
            var panel = SceneObject.Find("Device Login/Device Login Panel")!;
            RunUntil(scene, () => panel.ActiveInHierarchy);
            string code = Assert.Single(fake.PendingUserCodes());
            // The login waits for a person: nothing a settling frame would wait for is counted meanwhile.
            scene.Frames(3);
            if (settle) Assert.Equal(0, services.Calls.InFlight);
            Assert.False(scene.Logged("still had calls under way"));
            Assert.Equal(code, online.deviceCodeLabel!.Text);
            Assert.Equal(fake.Address.AbsoluteUri + "device", online.deviceAddressLabel!.Text);

            if (agree)
            {
                var (player, token) = fake.AddUser("Ada");
                fake.Approve(code, token);
                RunUntil(scene, () => online.user is not null);
                Assert.Equal(player.UserId, online.user!.UserId);
                Assert.Equal(Authtypes.Facebook, AuthenticationLoader.AuthType);
            }
            else
            {
                panel.Transform.Find("Cancel Button")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
                RunUntil(scene, () => scene.Shown("Error Panel"));
                Assert.Null(online.user);
                Assert.Equal(Authtypes.None, AuthenticationLoader.AuthType);
                Assert.True(scene.Logged("canceled"));
            }
            Assert.False(panel.ActiveInHierarchy);
        }
        finally
        {
            OnlineScene.DeleteFolder(folder);
        }
    }

    private static void RunUntil(PresentationScene scene, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "waited 10 s in vain: " + string.Join(" | ", scene.LogLines));
            scene.Frames();
            Thread.Sleep(2);
        }
    }
}
