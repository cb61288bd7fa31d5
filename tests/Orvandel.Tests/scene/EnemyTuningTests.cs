namespace Orvandel.Tests.Scene;

public class EnemyTuningTests
{
    public static TheoryData<EnemyKindTuning> Kinds() => new(EnemyTuning.All);

    [Fact]
    public void The_table_lists_each_kind_at_its_type_number()
    {
        for (int i = 0; i < EnemyTuning.All.Length; i++) Assert.Equal(i, (int)EnemyTuning.All[i].Type);
        Assert.Equal(Enum.GetValues<EnemyController.EnemyType>().Length, EnemyTuning.All.Length);
    }

    /// <summary>
    /// The attack routine draws the variant from the damage times and reads the other two arrays at that index;
    /// a soldier waits the end time less the damage time, then the whole time less both, so neither may go negative.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Attack_timings_are_parallel_and_run_forward(EnemyKindTuning kind)
    {
        int variants = kind.AttackDamageTime.Length;
        Assert.InRange(variants, 1, 3);
        Assert.True(kind.AttackTime.Length >= variants && kind.AttackEndTime.Length >= variants);
        for (int i = 0; i < variants; i++)
        {
            Assert.True(kind.AttackDamageTime[i] > 0f);
            Assert.True(kind.AttackTime[i] > kind.AttackDamageTime[i]);
            if (kind.Type == EnemyController.EnemyType.archer) continue;
            Assert.True(kind.AttackEndTime[i] > kind.AttackDamageTime[i], $"variant {i}: the damage window closes before it opens");
            Assert.True(kind.AttackTime[i] - kind.AttackEndTime[i] - kind.AttackDamageTime[i] >= 0f, $"variant {i}: the rest after the blow is negative");
        }
        Assert.True(kind.Hp >= 1 && kind.Damage >= 1 && kind.CoinValue >= 1);
    }

    [Fact]
    public void The_kinds_feel_different()
    {
        var k = EnemyTuning.All;
        // Each pair differs in toughness, pace or the length of its blows.
        for (int a = 0; a < k.Length; a++)
            for (int b = a + 1; b < k.Length; b++)
                Assert.False(k[a].Hp == k[b].Hp && k[a].RunSpeed == k[b].RunSpeed && k[a].AttackTime.SequenceEqual(k[b].AttackTime),
                    $"{k[a].Type} and {k[b].Type} play alike");
        Assert.True(EnemyTuning.Horseman.RunSpeed > 1.5f, "The horseman must outrun the player.");
        Assert.True(EnemyTuning.Knight.RunSpeed < 1.5f, "A knight must be outwalked.");
        Assert.True(EnemyTuning.Knight.Hp > EnemyTuning.Footman.Hp);
        Assert.True(EnemyTuning.Archer.AttackingDistanceThreshold > EnemyTuning.Footman.AttackingDistanceThreshold * 2f, "Archers shoot from afar.");
    }
}
