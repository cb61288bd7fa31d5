using System.Globalization;
using Microsoft.Extensions.Configuration;
using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>A clock that runs with the real one but can be moved ahead, shared by the fake and the game's services.</summary>
public sealed class MovableClock : TimeProvider
{
    private long offsetTicks;
    public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));
}

/// <summary>A network that is always there, so the tests do not depend on this machine's interfaces.</summary>
public sealed class AlwaysReachable : IReachability
{
    public bool IsReachable => true;
}

/// <summary>
/// The fake backend on a free port and the game's cloud services pointed at it, with every log line kept. Clients
/// made with <see cref="NewClient"/> are other players' games against the same backend.
/// </summary>
public sealed class CloudRig : IAsyncDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvandel-cloud-").FullName;
    private readonly List<string> lines = new();
    private readonly double timeoutSeconds;

    private CloudRig(CloudFake.CloudFake fake, MovableClock clock, double timeoutSeconds)
    {
        Fake = fake;
        Clock = clock;
        this.timeoutSeconds = timeoutSeconds;
        Services = NewClient();
    }

    public CloudFake.CloudFake Fake { get; }
    public MovableClock Clock { get; }
    public OnlineServices Services { get; }
    public string Folder => folder;

    /// <summary>Every line the services logged so far.</summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public static async Task<CloudRig> StartAsync(double timeoutSeconds = 5, Action<CloudFake.CloudFake>? configure = null)
    {
        var clock = new MovableClock();
        var fake = await CloudFake.CloudFake.StartAsync(0, clock, configure);
        return new CloudRig(fake, clock, timeoutSeconds);
    }

    /// <summary>The settings that point at the fake, with <paramref name="change"/> made to them.</summary>
    public ServiceSettings Settings(Action<Dictionary<string, string?>>? change = null)
    {
        var values = Fake.ClientSettings();
        values["Online:RequestTimeoutSeconds"] = timeoutSeconds.ToString(CultureInfo.InvariantCulture);
        change?.Invoke(values);
        return ServiceSettings.From(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
    }

    public OnlineServices NewClient(Action<Dictionary<string, string?>>? change = null, bool offline = false) => CloudServices.Create(Settings(change), folder, new ServiceOptions
    {
        NoBrowser = true,
        Offline = offline,
        Time = Clock,
        Log = (level, message) => { lock (lines) lines.Add(level + " " + message); },
    }, offline ? null : new AlwaysReachable());

    /// <summary>A new player of the social network, signed in on <paramref name="client"/> (default: <see cref="Services"/>).</summary>
    public async Task<AuthUser> SignInAsync(string name, OnlineServices? client = null)
    {
        var (_, token) = Fake.AddUser(name);
        return await (client ?? Services).Auth.SignInWithSocialTokenAsync(token);
    }

    /// <summary>The day's node as the game addresses it: score/year/month/day.</summary>
    public static DatabaseReference Day(OnlineServices client, int year, int month, int day) =>
        client.Database.Root.Child("score").Child(year.ToString(CultureInfo.InvariantCulture))
            .Child(month.ToString(CultureInfo.InvariantCulture)).Child(day.ToString(CultureInfo.InvariantCulture));

    /// <summary>The record the game writes for a player and day, keys in the game's order.</summary>
    public static string Record(AuthUser user, int score) =>
        new System.Text.Json.Nodes.JsonObject
        {
            ["userId"] = user.UserId, ["username"] = user.DisplayName, ["photoUri"] = user.PhotoUrl, ["score"] = score,
        }.ToJsonString();

    public async ValueTask DisposeAsync()
    {
        await Fake.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
