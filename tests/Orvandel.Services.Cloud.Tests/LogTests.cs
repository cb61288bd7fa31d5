/*
 * Drives the client through sign-in, token renewal, upload, download address and a row of faults,
 * collecting log lines and exception texts on the way. At the end it takes the list of secrets
 * from the fake and searches each collected text for each of them. The search must come last,
 * because tokens are issued throughout the run. The final checks make sure that the lines remain
 * useful with the values hidden.
 */
using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>No key, token or download token of the backend ends up in a log line or a failure's message.</summary>
public sealed class LogTests
{
    [Fact]
    public async Task NothingLoggedCarriesASecret()
    {
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 5, configure: f => f.DeviceInterval = 0.05);
        var game = rig.Services;
        var messages = new List<string>();

        // Runs the continuation elsewhere, so that the rest of the test does not execute inside
        // the login's prompt callback.
        var prompted = new TaskCompletionSource<SignInPrompt>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Not awaited yet: the login finishes only after the approval below, which needs the code
        // from its prompt.
        var login = game.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"], p => prompted.TrySetResult(p));
        var (_, socialToken) = rig.Fake.AddUser("Ada");
        rig.Fake.Approve((await prompted.Task).UserCode, socialToken);
        var user = await game.Auth.SignInWithSocialTokenAsync((await login).AccessToken!);

        var record = CloudRig.Day(game, 2026, 12, 24).Child(user.UserId);
        await record.SetRawJsonValueAsync(CloudRig.Record(user, 7));
        // Makes the next read meet a refused token and renew it, so the renewal's traffic is
        // logged and searched too.
        rig.Fake.RevokeIdTokens();
        await record.GetValueAsync();
        string capture = Path.Combine(rig.Folder, "shot.png");
        await File.WriteAllBytesAsync(capture, [1, 2, 3]);
        var picture = game.Storage.Root().Child("images").Child(user.UserId + "/screenshot24-12-2026.jpg");
        await picture.PutFileAsync(capture);
        var address = await picture.GetDownloadUrlAsync();
        // Puts the download address, with its token, escaped inside another address's query, where
        // hiding only the outer address's own token would miss it.
        await game.Browser.OpenAsync("https://www.example.org/dialog/feed?app_id=1&picture=" + Uri.EscapeDataString(address.AbsoluteUri));

        // Five faults and three calls give fifteen failures, each adding its message to the
        // search.
        foreach (var fault in new[] { Fault.Unauthorized, Fault.ServerError, Fault.MalformedJson, Fault.Never, Fault.RefuseConnections })
        {
            await rig.Fake.FailAsync(fault);
            foreach (var call in new Func<Task>[] { () => record.GetValueAsync(), () => picture.GetDownloadUrlAsync(), () => game.Auth.SignInWithSocialTokenAsync(socialToken) })
            {
                // The request given up on before is let go first, so that only this one is held.
                await rig.Fake.UntilAsync(f => f.Held == 0);
                // Started but not awaited, so that PastTheLimitAsync can deal with it while it is
                // still pending.
                var attempt = call();
                await rig.PastTheLimitAsync(attempt);
                var e = await Assert.ThrowsAsync<ServiceException>(() => attempt);
                // ToString also brings in inner exceptions and the stack, where an address could
                // slip through.
                messages.Add(e.ToString());
            }
            // The next fault starts from a healthy backend instead of adding to this one.
            await rig.Fake.HealAsync();
        }

        var secrets = rig.Fake.Secrets().Append(address.Query).ToList();
        // This check and the next guard the loops below, which would pass without testing anything
        // if either list were empty.
        Assert.Contains(secrets, s => s.StartsWith("id.", StringComparison.Ordinal));
        Assert.NotEmpty(rig.Lines);
        foreach (string line in rig.Lines.Concat(messages))
            foreach (string secret in secrets)
                Assert.False(line.Contains(secret, StringComparison.Ordinal), $"a secret is in: {line}");
        // The lines still say what was asked of whom, and which query keys went along.
        Assert.Contains(rig.Lines, l => l.Contains("GET " + rig.Fake.Address.AbsoluteUri + "v0/b/orvandel-fake/o/images%2F" + user.UserId));
        // The key stays readable and the value becomes an ellipsis: auth=… in place of the token.
        Assert.Contains(rig.Lines, l => l.Contains("/score/2026/12/24/" + user.UserId + ".json?auth=…"));
        Assert.Contains("Info Open web address: https://www.example.org/dialog/feed?app_id=…&picture=…", rig.Lines);
    }
}
