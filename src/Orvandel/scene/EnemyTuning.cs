using System.Numerics;

namespace Orvandel;

/// <summary>
/// The numbers that make one enemy kind play the way it does. Speeds are in cells per second (the player walks at
/// 1.5); distances in cells; times in seconds from the start of an attack. The three attack arrays are parallel:
/// variant i uses entry i of each.
/// </summary>
public sealed record EnemyKindTuning(
    EnemyController.EnemyType Type,
    int Hp,
    float WalkSpeed,
    float RunSpeed,
    float FollowingDistanceThreshold,
    float FollowTime,
    float AttackingDistanceThreshold,
    int Damage,
    int CoinValue,
    float[] AttackTime,
    float[] AttackDamageTime,
    float[] AttackEndTime,
    float FlagHeight,
    float ModelScale,
    Vector3 DetectorCenter,
    Vector3 DetectorSize);

/// <summary>The four enemy kinds side by side, so their differences can be read and balanced in one place.</summary>
public static class EnemyTuning
{
    /// <summary>
    /// Footman: the common spearman. Two hits, walks the player's pace and runs a little faster, quick jabs in two
    /// variants; the enemy a player meets most and learns on.
    /// </summary>
    public static readonly EnemyKindTuning Footman = new(
        EnemyController.EnemyType.footman,
        Hp: 2, WalkSpeed: 1.0f, RunSpeed: 1.8f,
        FollowingDistanceThreshold: 1.5f, FollowTime: 2f, AttackingDistanceThreshold: 0.8f,
        Damage: 1, CoinValue: 1,
        AttackTime: [1.2f, 1.6f], AttackDamageTime: [0.45f, 0.6f], AttackEndTime: [0.7f, 0.9f],
        FlagHeight: 1.2f, ModelScale: 1f,
        DetectorCenter: new Vector3(0f, 0.5f, 0.45f), DetectorSize: new Vector3(0.6f, 1f, 0.7f));

    /// <summary>
    /// Knight: slow and heavy. Three hits, slower than the player (a player who keeps moving outwalks it), slow
    /// wind-ups in three variants with a long reach, the most coins at death.
    /// </summary>
    public static readonly EnemyKindTuning Knight = new(
        EnemyController.EnemyType.knight,
        Hp: 3, WalkSpeed: 0.8f, RunSpeed: 1.3f,
        FollowingDistanceThreshold: 1.2f, FollowTime: 3f, AttackingDistanceThreshold: 0.9f,
        Damage: 2, CoinValue: 3,
        AttackTime: [2.0f, 2.4f, 1.8f], AttackDamageTime: [0.8f, 1.0f, 0.6f], AttackEndTime: [1.1f, 1.3f, 0.9f],
        FlagHeight: 1.4f, ModelScale: 1.15f,
        DetectorCenter: new Vector3(0f, 0.5f, 0.5f), DetectorSize: new Vector3(0.9f, 1f, 0.9f));

    /// <summary>
    /// Horseman: fast and rare. Two hits, outruns the player, notices it from farther than the others but gives up
    /// a chase soon, one lance charge whose wind-up is the moment to strike it.
    /// </summary>
    public static readonly EnemyKindTuning Horseman = new(
        EnemyController.EnemyType.horseman,
        Hp: 2, WalkSpeed: 1.8f, RunSpeed: 3.0f,
        FollowingDistanceThreshold: 2.2f, FollowTime: 1.5f, AttackingDistanceThreshold: 1.0f,
        Damage: 2, CoinValue: 2,
        AttackTime: [1.3f], AttackDamageTime: [0.5f], AttackEndTime: [0.75f],
        FlagHeight: 1.6f, ModelScale: 1f,
        DetectorCenter: new Vector3(0f, 0.5f, 0.6f), DetectorSize: new Vector3(0.7f, 1f, 1.0f));

    /// <summary>
    /// Archer: stands on its cell and shoots whoever comes within three cells, or whoever struck it. One hit; two
    /// draws, a quick and a careful one. An arrow on the string is loosed even if the archer falls meanwhile.
    /// </summary>
    public static readonly EnemyKindTuning Archer = new(
        EnemyController.EnemyType.archer,
        Hp: 1, WalkSpeed: 0f, RunSpeed: 0f,
        FollowingDistanceThreshold: 1f, FollowTime: 2f, AttackingDistanceThreshold: 3f,
        Damage: 1, CoinValue: 1,
        AttackTime: [1.8f, 2.2f], AttackDamageTime: [0.7f, 0.9f], AttackEndTime: [0.7f, 0.9f],
        FlagHeight: 1.2f, ModelScale: 1f,
        DetectorCenter: Vector3.Zero, DetectorSize: Vector3.Zero);

    /// <summary>The four kinds in the order of the enemy type's numbers.</summary>
    public static readonly EnemyKindTuning[] All = [Archer, Horseman, Knight, Footman];
}
