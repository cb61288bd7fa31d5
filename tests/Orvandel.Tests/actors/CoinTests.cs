using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>Coins and hearts: the bounce, the rest, the slide to the player, collection and expiry.</summary>
public class CoinTests
{
    private static CoinScript Drop(Stage stage, Vector3 at, bool isCoin = true)
    {
        var coin = stage.CoinTemplate.Instantiate();
        coin.Init(at, isCoin);
        return coin;
    }

    /// <summary>
    /// Bounces a coin and notes the apex it aimed for on each rise and the height it really reached.
    /// The coin is dropped far from the player so it rests undisturbed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_coin_bounces_lower_each_time_by_an_equal_step_and_rests_at_a_quarter_unit(int seed)
    {
        using var stage = new Stage(seed);
        stage.Player!.Transform.Position = new Vector3(9f, 0f, 9f);
        var coin = Drop(stage, new Vector3(2f, 0f, 2f));
        int bounces = coin.ricochetCount;
        float first = coin.maxHeight;
        float step = (first - 0.25f) / bounces;
        Assert.InRange(bounces, 3, 4);
        Assert.InRange(first, 0.75f, 1f);
        Assert.Equal(0f, coin.Transform.Position.Y);

        var targets = new List<float>();
        var peaks = new List<float>();
        float peak = 0f;
        bool rising = false;
        while (!coin.spawned && Clock.Time < 10f)
        {
            stage.Step();
            float y = coin.Transform.Position.Y;
            if (coin.goUp && !rising) { targets.Add(coin.maxHeight); peak = y; }
            // The frame that turns the coin down still saw it at the top.
            if (coin.goUp || rising) peak = MathF.Max(peak, y);
            if (!coin.goUp && rising) peaks.Add(peak);
            rising = coin.goUp;
        }

        Assert.True(coin.spawned);
        Assert.Equal(bounces, targets.Count);
        for (int i = 0; i < bounces; i++)
        {
            Assert.Equal(first - i * step, targets[i], 4);
            // Heights are checked once a frame while the coin moves each physics step, so it overshoots a little.
            Assert.InRange(peaks[i], targets[i], targets[i] + 0.3f);
        }
        Assert.Equal(0.25f, coin.Transform.Position.Y);
        Assert.False(coin.isMoving);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_coin_heads_off_to_one_side_never_toward_the_player(int seed)
    {
        using var stage = new Stage(seed);
        stage.Player!.Transform.Position = new Vector3(8f, 0f, 5f);
        var at = new Vector3(3f, 0f, 5f);
        var coin = Drop(stage, at);

        var forward = coin.Transform.Forward;
        var toPlayer = Vector3.Normalize(stage.Player.Transform.Position - at);
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(forward, toPlayer), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, 60f - 0.5f, 135f + 0.5f);
        Assert.Equal(0f, forward.Y, 4);
    }

    /// <summary>Waits for a coin to land, then puts the player <paramref name="distance"/> away along X on the ground.</summary>
    private static CoinScript Landed(Stage stage, float distance)
    {
        stage.Player!.Transform.Position = new Vector3(9f, 0f, 9f);
        var coin = Drop(stage, new Vector3(3f, 0f, 3f));
        Assert.True(stage.RunUntil(() => coin.spawned, 5f));
        var rest = coin.Transform.Position;
        // The coin rests a quarter unit up; the distance is measured between the two positions.
        float flat = MathF.Sqrt(distance * distance - 0.25f * 0.25f);
        stage.Player.Transform.Position = new Vector3(rest.X + flat, 0f, rest.Z);
        return coin;
    }

    [Fact]
    public void A_resting_coin_out_of_reach_stays_put()
    {
        using var stage = new Stage(3);
        var coin = Landed(stage, 1.6f);
        var rest = coin.Transform.Position;

        stage.Run(1f);

        Assert.Equal(rest, coin.Transform.Position);
        Assert.Equal(0, stage.Game.score);
    }

    /// <summary>An audio controller whose coin sound lasts long enough to be heard still when the test looks.</summary>
    private static AudioController WithAudio()
    {
        var audio = new AudioController { coinGetClip = [new AudioClip("coin", new float[5000], 1000)] };
        new SceneObject("Audio").AddComponent(audio);
        return audio;
    }

    private static int CoinSoundsPlaying(AudioController audio) => audio.coinGetAudioSource?.OneShotCount ?? 0;

    [Fact]
    public void A_resting_coin_within_reach_slides_to_the_player_and_scores_once()
    {
        using var stage = new Stage(3);
        var audio = WithAudio();
        var coin = Landed(stage, 1.45f);

        Assert.True(stage.RunUntil(() => coin.SceneObject.IsShelved, 2.5f), "the coin never reached the player");

        Assert.Equal(1, stage.Game.score);
        Assert.True(coin.consumed);
        Assert.Equal(1, CoinSoundsPlaying(audio));
    }

    [Fact]
    public void A_coin_left_alone_expires_three_seconds_after_landing_and_is_gone_a_second_later()
    {
        using var stage = new Stage(5);
        stage.Player!.Transform.Position = new Vector3(9f, 0f, 9f);
        var coin = Drop(stage, new Vector3(3f, 0f, 3f));
        Assert.True(stage.RunUntil(() => coin.spawned, 5f));
        double landed = Clock.Time;

        Assert.True(stage.RunUntil(() => coin.consumed, 3.5f));
        Assert.InRange(Clock.Time - landed, 3f, 3f + 2f / 60f);
        var scale = coin.Transform.LocalScale.X;
        float height = coin.Transform.Position.Y;

        // An expiring coin can no longer be collected, even when the player walks right into it.
        stage.Player.Transform.Position = coin.Transform.Position with { Y = 0f };
        stage.Run(0.5f);
        Assert.Equal(0, stage.Game.score);
        Assert.True(coin.Transform.Position.Y > height, "it rises");
        Assert.True(coin.Transform.LocalScale.X < scale, "it shrinks");

        Assert.True(stage.RunUntil(() => coin.SceneObject.IsShelved, 0.6f));
        Assert.InRange(Clock.Time - landed, 4f, 4f + 2f / 60f);
    }

    [Theory]
    [InlineData(GameController.GameStatus.main)]
    [InlineData(GameController.GameStatus.waiting)]
    public void A_coin_touched_outside_play_is_not_collected(GameController.GameStatus status)
    {
        using var stage = new Stage(3);
        stage.Game.gameStatus = status;
        var coin = Landed(stage, 1f);
        stage.Player!.Transform.Position = coin.Transform.Position with { Y = 0f };

        stage.Run(0.5f);

        Assert.False(coin.consumed);
        Assert.Equal(0, stage.Game.score);
    }

    [Fact]
    public void A_coin_is_collected_only_once()
    {
        using var stage = new Stage();
        var coin = Drop(stage, new Vector3(5f, 0f, 5f));
        coin.ConsumeCoin();
        coin.ConsumeCoin();
        stage.Step();
        Assert.Equal(1, stage.Game.score);
        Assert.True(coin.SceneObject.IsShelved);
    }

    [Fact]
    public void Collecting_a_coin_flashes_the_player_gold()
    {
        using var stage = new Stage();
        var coin = Drop(stage, new Vector3(5f, 0f, 5f));
        coin.ConsumeCoin();
        Assert.Same(stage.Player!.getGoldEffectMaterial, stage.Player.currentRenderer!.Material);
        stage.Run(0.1f);
        Assert.Same(stage.Player.defaultMaterial, stage.Player.currentRenderer.Material);
    }

    [Theory]
    [InlineData(1, 3, 2)]   // a heart gives a point of health
    [InlineData(1, 1, 1)]   // never above the ceiling
    public void A_heart_shows_its_own_look_and_heals_instead_of_scoring(int hp, int maxHp, int hpAfter)
    {
        using var stage = new Stage();
        var audio = WithAudio();
        var player = stage.Player!;
        player.maxHp = maxHp;
        player.hp = hp;
        var heart = Drop(stage, new Vector3(5f, 0f, 5f), isCoin: false);
        Assert.False(heart.coinObject!.ActiveSelf);
        Assert.True(heart.heartObject!.ActiveSelf);

        heart.ConsumeCoin();

        Assert.Equal(hpAfter, player.hp);
        Assert.Equal(0, stage.Game.score);
        Assert.Equal(0, CoinSoundsPlaying(audio));
    }
}
