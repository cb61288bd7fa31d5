/*
 * Builds the player straight away and gives each enemy kind a template whose factory builds a
 * whole new object tree. Both paths add the collider, agent and animator, then call Model for the
 * visible parts, and only then add the controller, because it needs the body renderer and starting
 * material that Model produces. The flash materials are shared between characters, while body, arm
 * and horse materials are made anew for each one. The flag, coin and arrow templates passed in are
 * only stored on the controllers here.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The player character and the four enemy templates. A character's root carries the game components, the
/// navigation agent, the animator and the body collider; its "Model" child holds the parts the pose bends:
/// "Body" (the renderer that flashes) and "Arm" (the striking arm with its weapon).
/// </summary>
internal static class CharacterTemplates
{
    /// <summary>
    /// One instance serves the player and all enemies, so changing its colour at run time would
    /// show on every character flashing at that moment.
    /// </summary>
    public static readonly Material HitFlash = new("Hit flash", new Color(1f, 0.35f, 0.35f), unlit: true);
    public static readonly Material GoldFlash = new("Gold flash", new Color(1f, 0.88f, 0.3f), unlit: true);

    /// <summary>Makes the one player character, standing at the origin until the first level places it.</summary>
    public static PlayerController BuildPlayer(Template<FlagScript> flag)
    {
        var root = new SceneObject("Player") { Tag = SceneTags.Player };
        var collider = root.AddComponent<BoxCollider>();
        // The centre is half the height of 0.9, so the box runs from 0 to 0.9 and the root's
        // origin lies at the feet.
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Size = new Vector3(0.34f, 0.9f, 0.34f);
        var agent = root.AddComponent<NavAgent>();
        agent.Acceleration = 10f;
        root.AddComponent<Animator>();
        var (body, _) = Model(root, CharacterModels.Player, 1f, horse: false);
        // Read after Model has assigned it and before any flash, so the controller holds the
        // normal look to return to.
        var defaultMaterial = body.Material;
        var player = root.AddComponent<PlayerController>();
        player.flagPrefab = flag;
        player.flagHeight = 1.25f;
        player.currentRenderer = body;
        player.defaultMaterial = defaultMaterial;
        player.getHitEffectMaterial = HitFlash;
        player.getGoldEffectMaterial = GoldFlash;
        root.AddComponent<EnemyDetector>();
        return player;
    }

    /// <summary>The template of one enemy kind, with the numbers from its tuning.</summary>
    public static Template Enemy(EnemyKindTuning tuning, CharacterLook look, Template<FlagScript> flag, Template<CoinScript> coin, Template<ArcherArrowScript> arrow)
    {
        string name = look.Name;
        // The factory captures the tuning, look and templates, so whatever it must not share
        // between enemies has to be created or copied inside it.
        return new Template(name, () =>
        {
            var root = new SceneObject(name) { Tag = SceneTags.Enemy, Layer = GameLayers.Enemy };
            var collider = root.AddComponent<BoxCollider>();
            // Model scales only the "Model" child, so the collider on the root is scaled here. For
            // the knight's 1.15 the centre is 0.5175 and the height 1.035, which keeps the bottom
            // at 0.
            collider.Center = new Vector3(0f, 0.45f * tuning.ModelScale, 0f);
            // The scale multiplies only the second branch; the horseman's box is a fixed size,
            // longer in z to cover the horse.
            collider.Size = tuning.Type == EnemyController.EnemyType.horseman
                ? new Vector3(0.4f, 1.1f, 0.7f)
                : new Vector3(0.4f, 0.9f, 0.4f) * tuning.ModelScale;
            root.AddComponent<NavAgent>();
            root.AddComponent<Animator>();
            bool horse = tuning.Type == EnemyController.EnemyType.horseman;
            var (body, arm) = Model(root, look, tuning.ModelScale, horse);

            var enemy = root.AddComponent<EnemyController>();
            enemy.enemyType = tuning.Type;
            enemy.hp = tuning.Hp;
            enemy.walkSpeed = tuning.WalkSpeed;
            enemy.runSpeed = tuning.RunSpeed;
            enemy.followingDistanceThreshold = tuning.FollowingDistanceThreshold;
            enemy.followTime = tuning.FollowTime;
            enemy.attackingDistanceThreshhold = tuning.AttackingDistanceThreshold;
            enemy.damage = tuning.Damage;
            enemy.coinValue = tuning.CoinValue;
            // The tunings are static and their arrays are references, so each enemy gets copies;
            // without them, a write to one enemy's timings would change the tuning and every enemy
            // of that kind.
            enemy.attackTime = (float[])tuning.AttackTime.Clone();
            enemy.attackDamageTime = (float[])tuning.AttackDamageTime.Clone();
            enemy.attackEndTime = (float[])tuning.AttackEndTime.Clone();
            enemy.flagPrefab = flag;
            enemy.flagHeight = tuning.FlagHeight;
            enemy.coinPrefab = coin;
            enemy.currentRenderer = body;
            enemy.defaultMaterial = body.Material;
            enemy.getHitMaterial = HitFlash;

            if (tuning.Type == EnemyController.EnemyType.archer)
            {
                // The spawner hangs from the root instead of the arm, so neither the model's scale
                // nor the arm's movement shifts the point.
                var spawner = new SceneObject("Arrow Spawner", root.Transform);
                spawner.Transform.LocalPosition = new Vector3(0.05f, 0.55f, 0.3f);
                enemy.archerArrowPrefab = arrow;
                enemy.archerArrowSpawner = spawner.Transform;
            }
            else
            {
                // The detector carries the enemy tag but not the enemy layer, so a cast using
                // EnemyMask does not select this volume, only the body.
                var detector = new SceneObject("Detector", root.Transform) { Tag = SceneTags.Enemy, Layer = GameLayers.IgnoreRaycast };
                var volume = detector.AddComponent<BoxCollider>();
                // The volume is a child of the root, so ModelScale does not affect it. The
                // footman's spans z from 0.1 to 0.8 (0.45 ± 0.35), ending at its attacking
                // distance of 0.8.
                volume.Center = tuning.DetectorCenter;
                volume.Size = tuning.DetectorSize;
                volume.IsTrigger = true;
                detector.AddComponent<PlayerDetector>();
                // The weapon's tip leaves a streak while the soldier attacks.
                var tip = new SceneObject("Trail", arm);
                // Being a child of the arm, this offset follows the swing and grows with the
                // model's scale.
                tip.Transform.LocalPosition = new Vector3(0f, -0.24f, 0.45f);
                var trail = tip.AddComponent<TrailRenderer>();
                trail.Emitting = false;
                trail.LifetimeSeconds = 0.25f;
                trail.Width = 0.06f;
                trail.Material = new Material("Trail", new Color(1f, 1f, 1f, 0.8f), unlit: true);
            }
            return root;
        });
    }

    /// <summary>Builds "Model" with "Body" and "Arm" (and a horse) under the root, and the pose that moves them.</summary>
    private static (MeshRenderer Body, Transform Arm) Model(SceneObject root, CharacterLook look, float scale, bool horse)
    {
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(scale);
        var (bodyMesh, armMesh) = CharacterModels.Meshes(look);
        float seat = 0f;
        if (horse)
        {
            var horseObj = new SceneObject("Horse", model.Transform);
            var horseRenderer = horseObj.AddComponent<MeshRenderer>();
            horseRenderer.Mesh = CharacterModels.Horse;
            horseRenderer.Material = new Material("Horse", Color.White);
            horseRenderer.CastsBlobShadow = true;
            // Lifts the rider, and with it both body and arm, onto the horse; on foot the seat
            // stays 0.
            seat = 0.3f;
        }
        var rider = new SceneObject("Rider", model.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, seat, 0f);
        var bodyObj = new SceneObject("Body", rider.Transform);
        var body = bodyObj.AddComponent<MeshRenderer>();
        body.Mesh = bodyMesh;
        body.Material = new Material(look.Name, Color.White);
        // A mounted character's shadow comes from the horse, so each character casts just one
        // blob.
        body.CastsBlobShadow = !horse;
        var armObj = new SceneObject("Arm", rider.Transform);
        // Placing the arm's origin at the shoulder makes its rotation pivot there and not at the
        // feet.
        armObj.Transform.LocalPosition = CharacterModels.Shoulder;
        var armRenderer = armObj.AddComponent<MeshRenderer>();
        armRenderer.Mesh = armMesh;
        armRenderer.Material = new Material(look.Name + " arm", Color.White);

        var pose = root.AddComponent<CharacterPose>();
        pose.model = model.Transform;
        pose.arm = armObj.Transform;
        pose.stridesPerSecond = horse ? 3f : 2.2f;
        return (body, armObj.Transform);
    }
}
