/*
 * Runs the online services over HTTP against a fake backend that each test starts through
 * CloudRig, and checks both ends: what the client's calls return or throw, and what the fake holds
 * or has counted. A player signs in before writing, because the paths of records and pictures
 * carry the user id that sign-in gives. The first two tests follow permitted traffic from write to
 * board. The later ones provoke refusals, by the backend's rules or by the client before it sends,
 * and check the error code and what was stored, sent or signed in.
 */
using System.Text.Json.Nodes;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>The game's online round trip against the backend's stand-in, over real HTTP on loopback.</summary>
public sealed class FlowTests
{
    [Fact]
    public async Task SignInPostBoardAndShare()
    {
        await using var rig = await CloudRig.StartAsync();
        var game = rig.Services;

        var user = await rig.SignInAsync("Ada Lindqvist");
        // Reference equality, not equal values: a sign-in without a client argument goes through
        // rig.Services, so its Auth must hold the very object that was returned.
        Assert.Same(user, game.Auth.CurrentUser);
        Assert.Equal("Ada Lindqvist", user.DisplayName);
        Assert.StartsWith(rig.Fake.Address.AbsoluteUri + "photos/", user.PhotoUrl);

        // Nothing stored yet for the day: the player's node does not exist.
        var mine = CloudRig.Day(game, 2026, 12, 24).Child(user.UserId);
        // A missing node is an answer with Exists false, not an exception. It also shows that the
        // single board row found later comes from this test's own write.
        Assert.False((await mine.GetValueAsync()).Exists);

        await mine.SetRawJsonValueAsync(CloudRig.Record(user, 57));
        // Looks into the fake's store instead of reading through the client, so a fault that bent
        // the write and the read alike would still show.
        var stored = JsonNode.Parse(rig.Fake.Read("score/2026/12/24/" + user.UserId))!;
        Assert.Equal(57, stored["score"]!.GetValue<int>());

        // Reads one level above the record, so the user id comes back as the child's key. Values
        // arrive as text: the stored number 57 is compared as "57".
        var board = await CloudRig.Day(game, 2026, 12, 24).GetValueAsync();
        var entry = Assert.Single(board.Children);
        Assert.Equal(user.UserId, entry.Key);
        Assert.Equal("57", entry.Child("score").ValueText);
        Assert.Equal("Ada Lindqvist", entry.Child("username").ValueText);

        // The photo on the board row comes over the same client.
        byte[] photo = await game.Images.DownloadAsync(entry.Child("photoUri").ValueText!);
        // 0x89 is the first byte of the PNG signature, enough to tell a picture from an error page
        // in JSON or HTML.
        Assert.Equal(0x89, photo[0]);

        string capture = Path.Combine(rig.Folder, "Screenshot_24-12-2026-10-00-00.png");
        // The eight bytes of the PNG signature and three arbitrary ones. The picture is only
        // compared byte for byte and never decoded, so it need not be a complete image.
        byte[] picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3];
        await File.WriteAllBytesAsync(capture, picture);
        string objectName = user.UserId + "/screenshot24-12-2026.jpg";
        // The local file is given as a file address here and as a plain path in the second share
        // below; PutFileAsync has to take both.
        await game.Storage.Root().Child("images").Child(objectName).PutFileAsync(new Uri(capture).AbsoluteUri);
        // Builds the reference from the bucket address instead of reusing the one that uploaded,
        // so both ways of naming an object must lead to the same one.
        var address = await game.Storage.ReferenceFromUrl(game.Storage.BucketAddress + "/images/" + objectName).GetDownloadUrlAsync();
        // With alt=media the storage address answers with the object's bytes rather than its
        // description, which the download in the next step depends on.
        Assert.Contains("alt=media", address.Query);
        Assert.Equal(picture, await game.Images.DownloadAsync(address.AbsoluteUri));

        // A second share on the same day replaces the picture and keeps the address.
        await File.WriteAllBytesAsync(capture, [.. picture, 4]);
        await game.Storage.Root().Child("images").Child(objectName).PutFileAsync(capture);
        var again = await game.Storage.ReferenceFromUrl(game.Storage.BucketAddress + "/images/" + objectName).GetDownloadUrlAsync();
        Assert.Equal(address, again);
        // The eleven bytes of the first share plus the added 4. An equal address alone would not
        // show that the content was replaced.
        Assert.Equal([.. picture, 4], rig.Fake.ObjectBytes("images/" + objectName));

        // Signed out, the board can still be read, but nothing can be written and nothing is sent for it.
        await game.Auth.SignOutAsync();
        Assert.Null(game.Auth.CurrentUser);
        Assert.Single((await CloudRig.Day(game, 2026, 12, 24).GetValueAsync()).Children);
        // Counted after the board read, so that any difference further down can only come from the
        // refused write.
        int sent = rig.Fake.RequestCount("/");
        var signedOut = await Assert.ThrowsAsync<ServiceException>(() => mine.SetRawJsonValueAsync(CloudRig.Record(user, 99)));
        // The unchanged count below shows that the client gives this error by itself, without
        // asking the backend.
        Assert.Equal(ServiceError.InvalidToken, signedOut.Error);
        Assert.Equal(sent, rig.Fake.RequestCount("/"));
    }

    [Fact]
    public async Task ADayWrittenBySeveralPlayersReadsWholeInKeyOrder()
    {
        await using var rig = await CloudRig.StartAsync();
        // Keeps each client beside its user, because a client has a single CurrentUser. The writes
        // below must go out as the player whose id is in the path.
        var players = new List<(OnlineServices client, AuthUser user, int score)>();
        foreach (var (name, score) in new[] { ("Brann", 12), ("Cyra", 80), ("Dagny", 3) })
        {
            var client = rig.NewClient();
            players.Add((client, await rig.SignInAsync(name, client), score));
        }
        // The three writes overlap on one day node. Each goes to its own child, so none may wipe
        // out another, whichever finishes first.
        await Task.WhenAll(players.Select(p => CloudRig.Day(p.client, 2024, 2, 29).Child(p.user.UserId).SetRawJsonValueAsync(CloudRig.Record(p.user, p.score))));
        // A later, lower post of one player replaces the whole record, as the game's decision asked.
        await CloudRig.Day(players[0].client, 2024, 2, 29).Child(players[0].user.UserId).SetRawJsonValueAsync(CloudRig.Record(players[0].user, 14));

        var board = await CloudRig.Day(players[2].client, 2024, 2, 29).GetValueAsync();
        // The expected order is that of the ids by ordinal comparison, not the order of sign-in or
        // of the finished writes.
        Assert.Equal(players.Select(p => p.user.UserId).Order(StringComparer.Ordinal), board.Children.Select(c => c.Key));
        // Brann posted 12 and then 14, so 14 here shows that the second record took the place of
        // the first. The dictionaries are compared by content, so row order plays no part in this
        // check.
        Assert.Equal(new Dictionary<string, int> { ["Brann"] = 14, ["Cyra"] = 80, ["Dagny"] = 3 },
            board.Children.ToDictionary(c => c.Child("username").ValueText!, c => int.Parse(c.Child("score").ValueText!)));
        // The next day is its own board.
        Assert.False((await CloudRig.Day(players[2].client, 2024, 3, 1).GetValueAsync()).Exists);
    }

    /// <summary>
    /// One signed-in player tries three writes outside their own ids: another's record, the whole
    /// day, and another's picture. The stored day must read the same afterwards and no picture may
    /// exist.
    /// </summary>
    [Fact]
    public async Task AWriteUnderAnotherPlayersIdIsRefusedAndChangesNothing()
    {
        await using var rig = await CloudRig.StartAsync();
        // The victim gets a separate client, so that rig.Services is free to be signed in as the
        // other player.
        var otherClient = rig.NewClient();
        var other = await rig.SignInAsync("Cyra", otherClient);
        await CloudRig.Day(otherClient, 2026, 3, 7).Child(other.UserId).SetRawJsonValueAsync(CloudRig.Record(other, 80));
        // The whole day as text, so the comparison at the end notices a change to a record as well
        // as an added or removed one.
        string before = rig.Fake.Read("score/2026/3/7");

        var cheat = await rig.SignInAsync("Mallory");
        // Carries the victim's id, so the user given to Record agrees with the path. The refusal
        // must therefore come from who is signed in, not from a mismatch inside the request.
        var forged = new AuthUser(other.UserId, "Mallory", cheat.PhotoUrl);
        var e = await Assert.ThrowsAsync<ServiceException>(() =>
            CloudRig.Day(rig.Services, 2026, 3, 7).Child(other.UserId).SetRawJsonValueAsync(CloudRig.Record(forged, 999)));
        // Failed and not InvalidToken: the token is good, but its owner may not write here.
        Assert.Equal(ServiceError.Failed, e.Error);
        Assert.Contains("permission denied", e.Message);
        // Nor above the records, where one write would replace the whole day.
        await Assert.ThrowsAsync<ServiceException>(() => CloudRig.Day(rig.Services, 2026, 3, 7).SetRawJsonValueAsync("{}"));
        // Nor another player's pictures.
        string capture = Path.Combine(rig.Folder, "x.png");
        await File.WriteAllBytesAsync(capture, [1, 2, 3]);
        var upload = await Assert.ThrowsAsync<ServiceException>(() =>
            rig.Services.Storage.Root().Child("images").Child(other.UserId + "/screenshot7-3-2026.jpg").PutFileAsync(capture));
        Assert.Equal(ServiceError.Failed, upload.Error);
        Assert.Equal(before, rig.Fake.Read("score/2026/3/7"));
        Assert.Null(rig.Fake.ObjectBytes("images/" + other.UserId + "/screenshot7-3-2026.jpg"));
    }

    /// <summary>
    /// A replay is stored in two places, the file as an object and its record in the database, and
    /// both paths carry the player's id. Each half is accepted under the own id and refused under
    /// the other's, so neither rule can stand in for the other.
    /// </summary>
    [Fact]
    public async Task APlayerStoresOnlyTheirOwnReplayAndItsRecord()
    {
        await using var rig = await CloudRig.StartAsync();
        var other = await rig.SignInAsync("Cyra", rig.NewClient());
        var me = await rig.SignInAsync("Mira");
        string file = Path.Combine(rig.Folder, "run.orvrun");
        await File.WriteAllBytesAsync(file, [1, 2, 3]);
        // The same text serves the accepted and the refused write, so the path alone makes the
        // difference.
        string record = "{\"address\":\"x\",\"score\":5,\"build\":\"b\",\"hash\":\"h\"}";

        await rig.Services.Storage.Root().Child("replays/" + me.UserId + "/2026-3-7.orvrun").PutFileAsync(file);
        await rig.Services.Database.Reference("replay/2026/3/7/" + me.UserId).SetRawJsonValueAsync(record);
        Assert.Equal([1, 2, 3], rig.Fake.ObjectBytes("replays/" + me.UserId + "/2026-3-7.orvrun"));
        // Anyone may read a replay's record, as the board does.
        Assert.Equal("5", (await rig.NewClient().Database.Reference("replay/2026/3/7/" + me.UserId).GetValueAsync()).Child("score").ValueText);

        await Assert.ThrowsAsync<ServiceException>(() =>
            rig.Services.Storage.Root().Child("replays/" + other.UserId + "/2026-3-7.orvrun").PutFileAsync(file));
        await Assert.ThrowsAsync<ServiceException>(() =>
            rig.Services.Database.Reference("replay/2026/3/7/" + other.UserId).SetRawJsonValueAsync(record));
        await Assert.ThrowsAsync<ServiceException>(() => rig.Services.Database.Reference("replay/2026/3/7").SetRawJsonValueAsync("{}"));
        // A thrown exception does not prove that nothing was kept, so both places are looked up
        // once more.
        Assert.Null(rig.Fake.ObjectBytes("replays/" + other.UserId + "/2026-3-7.orvrun"));
        Assert.False((await rig.Services.Database.Reference("replay/2026/3/7/" + other.UserId).GetValueAsync()).Exists);
    }

    /// <summary>
    /// Verdicts live in a branch of their own beside the scores. A player is refused there, the
    /// operator is let in, and for scores the operator may only delete.
    /// </summary>
    [Fact]
    public async Task OnlyTheOperatorsCredentialWritesVerdictsAndRemovesAnotherPlayersEntry()
    {
        await using var rig = await CloudRig.StartAsync();
        var player = await rig.SignInAsync("Cyra");
        // The entry has to exist first; otherwise its absence at the end would prove nothing about
        // the removal.
        await CloudRig.Day(rig.Services, 2026, 3, 7).Child(player.UserId).SetRawJsonValueAsync(CloudRig.Record(player, 80));
        string verdict = "{\"score\":80,\"verdict\":\"ok\",\"build\":\"b\",\"time\":\"t\"}";
        var cheat = await Assert.ThrowsAsync<ServiceException>(() =>
            rig.Services.Database.Reference("verified/2026/3/7/" + player.UserId).SetRawJsonValueAsync(verdict));
        Assert.Contains("permission denied", cheat.Message);

        // The credential reaches the client through its settings, and no sign-in follows: these
        // writes rest on the credential alone.
        var operatorClient = rig.NewClient(s => s["Online:OperatorCredential"] = rig.Fake.OperatorCredential);
        await operatorClient.Database.Reference("verified/2026/3/7/" + player.UserId).SetRawJsonValueAsync(verdict);
        // The operator removes an entry, but writes no score of its own.
        await Assert.ThrowsAsync<ServiceException>(() =>
            CloudRig.Day(operatorClient, 2026, 3, 7).Child(player.UserId).SetRawJsonValueAsync(CloudRig.Record(player, 999)));
        // Writing JSON null to a node deletes it. That is how the operator can remove an entry
        // while the write of a score, just above, is refused.
        await CloudRig.Day(operatorClient, 2026, 3, 7).Child(player.UserId).SetRawJsonValueAsync("null");

        // Read back through the player's client. The score is gone while the verdict written
        // earlier is still there, so the removal stayed within its own branch.
        Assert.False((await CloudRig.Day(rig.Services, 2026, 3, 7).Child(player.UserId).GetValueAsync()).Exists);
        Assert.Equal("ok", (await rig.Services.Database.Reference("verified/2026/3/7/" + player.UserId).GetValueAsync()).Child("verdict").ValueText);
    }

    /// <summary>
    /// An empty token and an unknown one must end alike, with InvalidToken and nobody signed in, so
    /// callers have one case to handle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("EAAnot-a-token-the-network-issued")]
    public async Task ASocialTokenTheNetworkDidNotIssueIsRefused(string token)
    {
        await using var rig = await CloudRig.StartAsync();
        var e = await Assert.ThrowsAsync<ServiceException>(() => rig.Services.Auth.SignInWithSocialTokenAsync(token));
        Assert.Equal(ServiceError.InvalidToken, e.Error);
        Assert.Null(rig.Services.Auth.CurrentUser);
    }

    /// <summary>
    /// The samples are a parent segment, a character that would start a fragment in a web address,
    /// and an empty segment. Each could make the request reach another node than the one written in
    /// the code.
    /// </summary>
    [Theory]
    [InlineData("score/2026/3/7/..")]
    [InlineData("score/2026/3/7/a#b")]
    [InlineData("score//7")]
    public async Task HostilePathsAreRefusedBeforeAnythingIsSent(string path)
    {
        await using var rig = await CloudRig.StartAsync();
        // Signed in first, so that the refusal is about the path and not about a missing sign-in.
        await rig.SignInAsync("Ada");
        // Taken after the sign-in, which sends requests of its own.
        int before = rig.Fake.RequestCount("/");
        // Building the reference is part of the checked call, so the path may be refused there or
        // at the write.
        var e = await Assert.ThrowsAsync<ServiceException>(() => rig.Services.Database.Reference(path).SetRawJsonValueAsync("1"));
        Assert.Equal(ServiceError.InvalidPath, e.Error);
        Assert.Equal(before, rig.Fake.RequestCount("/"));
    }
}
