using System.Globalization;
using Microsoft.Extensions.Configuration;
using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>
/// A clock that runs with the real one but can be moved ahead, shared by the fake and the game's services. Its
/// timers (the services' time limits, the fake's slow answers) go off by this clock: moving it past their time
/// sets them off at once, so a test never sits out a time limit.
/// </summary>
public sealed class MovableClock : TimeProvider
{
    private readonly List<MovableTimer> timers = new();
    private long offsetTicks;

    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref offsetTicks, by.Ticks);
        MovableTimer[] all;
        lock (timers) all = timers.ToArray();
        foreach (var timer in all) timer.Reschedule();
    }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new MovableTimer(this, callback, state);
        lock (timers) timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>A timer due at a time of this clock, kept by a real timer set to the real time still to go.</summary>
    private sealed class MovableTimer : ITimer
    {
        private readonly MovableClock clock;
        private readonly TimerCallback callback;
        private readonly object? state;
        private readonly Timer real;
        private DateTimeOffset? due;
        private TimeSpan period = Timeout.InfiniteTimeSpan;

        public MovableTimer(MovableClock clock, TimerCallback callback, object? state)
        {
            this.clock = clock;
            this.callback = callback;
            this.state = state;
            real = new Timer(_ => Fire());
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (this)
            {
                due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.GetUtcNow() + dueTime;
                this.period = period;
            }
            Reschedule();
            return true;
        }

        public void Reschedule()
        {
            TimeSpan wait;
            lock (this)
            {
                if (due is not { } at) { real.Change(Timeout.Infinite, Timeout.Infinite); return; }
                wait = at - clock.GetUtcNow();
            }
            real.Change(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, Timeout.InfiniteTimeSpan);
        }

        private void Fire()
        {
            lock (this)
            {
                if (due is not { } at) return;
                // A real timer that went off early, or was overtaken by a change, waits on.
                if (at > clock.GetUtcNow()) { Reschedule(); return; }
                due = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? null : at + period;
            }
            callback(state);
            Reschedule();
        }

        public void Dispose()
        {
            lock (this) due = null;
            real.Dispose();
            lock (clock.timers) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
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

    /// <summary>
    /// Lets <paramref name="call"/> run into its time limit when the fake holds its request back: waits until the
    /// fake holds it, then moves the clock past the limit. A call that ends by itself first is left as it is. No
    /// other request may be held meanwhile.
    /// </summary>
    public async Task PastTheLimitAsync(Task call)
    {
        using var stop = new CancellationTokenSource();
        var held = Fake.UntilAsync(f => f.Held > 0, cancel: stop.Token);
        if (await Task.WhenAny(call, held) == held)
        {
            await held;
            Clock.Advance(TimeSpan.FromSeconds(timeoutSeconds) + TimeSpan.FromMilliseconds(1));
            return;
        }
        stop.Cancel();
        try { await held; } catch (OperationCanceledException) { }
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
