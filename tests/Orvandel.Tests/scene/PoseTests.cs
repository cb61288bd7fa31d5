/*
 * Checks the body and arm poses a character takes for its animator states, at the edge of the
 * ground and when struck. Character builds a small world with a floor slab and a bare figure; a
 * test then sets a trigger, lets the world run for a moment and reads the model's and arm's
 * transforms. The poses develop over time, so the run lengths are part of what is tested. Each
 * test disposes of the world it was given.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class PoseTests
{
    /// <summary>
    /// Builds the figure as a root holding the animator and the pose, with a model below it and an
    /// arm below the model. The world is created before the objects that are to live in it, and the
    /// caller must dispose of it.
    /// </summary>
    private static (World World, Animator Animator, CharacterPose Pose) Character(float floorHalfWidth = 5f, float standX = 0f, float floorHalfDepth = 5f)
    {
        var world = new World(1);
        // The ground the character stands on: a slab of the given half width along X and half depth along Z.
        var floor = new SceneObject("Floor") { Layer = GameLayers.Floor };
        var slab = floor.AddComponent<BoxCollider>();
        // The slab is 1 high and centred at −0.5, so its top lies at height 0, level with the
        // character's feet.
        slab.Center = new Vector3(0f, -0.5f, 0f);
        // Size is the full extent, so the half measures are doubled: a half width of 0.5 gives
        // ground from −0.5 to 0.5.
        slab.Size = new Vector3(2f * floorHalfWidth, 1f, 2f * floorHalfDepth);
        var root = new SceneObject("Someone");
        var animator = root.AddComponent<Animator>();
        var model = new SceneObject("Model", root.Transform);
        var arm = new SceneObject("Arm", model.Transform);
        root.Transform.Position = new Vector3(standX, 0f, 0f);
        var pose = root.AddComponent<CharacterPose>();
        pose.model = model.Transform;
        pose.arm = arm.Transform;
        return (world, animator, pose);
    }

    /// <summary>
    /// Brings an angle read as 0 to 360 into −180 to 180, so a small backward lean compares as a
    /// negative number: 350 becomes −10, while 14 stays 14.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>How high the hand is held: 1 with the arm straight up, −1 hanging down.</summary>
    private static float HandHeight(Transform arm) => -Vector3.Transform(Vector3.UnitY, arm.LocalRotation).Y;

    /// <summary>What each animator state shows a moment after its trigger: the body's lean (x) and roll (z), and the hand.</summary>
    [Theory]
    [InlineData("idle", 0.3, 0f, 0f, -1f, -0.95f)]
    [InlineData("run", 0.3, 14f, 0f, -1f, -0.5f)]
    [InlineData("walk", 0.3, 5f, 0f, -1f, -0.8f)]
    [InlineData("die", 1.0, 0f, 85f, -0.8f, -0.7f)]
    [InlineData("victory", 0.1, 0f, 0f, 0.7f, 1f)]
    public void Each_state_has_its_pose(string trigger, double seconds, float lean, float roll, float handLow, float handHigh)
    {
        var (world, animator, pose) = Character();
        using (world)
        {
            animator.SetTrigger(trigger);
            world.Run(seconds);

            var body = pose.model!.LocalEulerAngles;
            Assert.InRange(Signed(body.X), lean - 1f, lean + 1f);
            Assert.InRange(Signed(body.Z), roll - 1f, roll + 1f);
            Assert.InRange(HandHeight(pose.arm!), handLow, handHigh);
        }
    }

    /// <summary>Where the head of a fallen character lies, a body length up its model's axis from the feet.</summary>
    private static Vector3 Head(CharacterPose pose) => pose.Transform.Position + Vector3.TransformNormal(Vector3.UnitY, pose.model!.LocalToWorld) * 0.8f;

    [Theory]
    [InlineData(0.45f, 0.5f)]     // the edge just to its right
    [InlineData(-0.45f, 0.5f)]    // just to its left
    public void A_character_struck_at_the_edge_falls_onto_the_ground_not_over_the_water(float standX, float half)
    {
        // At 0.45 on ground ending at 0.5, a fall to the right would put the head near 0.45 + 0.8
        // = 1.25, over the water; a fall to the left puts it near −0.35, on the slab. The second
        // row mirrors this.
        var (world, animator, pose) = Character(half, standX);
        using (world)
        {
            animator.SetTrigger("die");
            world.Run(1.0);
            var head = Head(pose);
            Assert.InRange(head.X, -half, half);
            // An upright body has its head at 0.8, so the limit of 0.3 rules out passing by simply
            // not falling.
            Assert.True(head.Y < 0.3f, $"the body still stands: head at {head}");
        }
    }

    [Fact]
    public void With_no_ground_on_any_side_a_character_slumps_where_it_stands()
    {
        // The slab reaches only 0.2 to each side, less than the 0.8 body length, so a full fall in
        // any direction would end beyond it.
        var (world, animator, pose) = Character(0.2f, 0f, 0.2f);
        using (world)
        {
            animator.SetTrigger("die");
            world.Run(1.0);
            var head = Head(pose);
            Assert.InRange(head.X, -0.4f, 0.4f);
            Assert.InRange(head.Z, -0.4f, 0.4f);
            // Head reckons from the root's position and the model's axis and misses a shift of the
            // model itself, so the sinking is checked on the model's local position.
            Assert.True(pose.model!.LocalPosition.Y < -0.2f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_attack_swings_the_arm_and_comes_back_to_rest(int variant)
    {
        var (world, animator, pose) = Character();
        using (world)
        {
            // The variant is set before the trigger, so that it is already chosen when the attack
            // begins.
            animator.SetInteger("attackIndex", variant);
            animator.SetTrigger("attack");
            // Starts at the lowest value HandHeight can give. Keeping the peak over 50 ticks,
            // about 0.83 seconds, spares the test from knowing when each variant swings highest.
            float highest = -1f;
            for (int i = 0; i < 50; i++)
            {
                world.Tick(1.0 / 60.0);
                highest = MathF.Max(highest, HandHeight(pose.arm!));
            }
            Assert.True(highest > -0.4f, $"variant {variant} never lifts the weapon (hand at {highest})");

            animator.SetTrigger("idle");
            world.Run(0.1);
            Assert.InRange(HandHeight(pose.arm!), -1f, -0.95f);
        }
    }

    [Fact]
    public void A_rider_keeps_its_seat_height_in_every_pose()
    {
        var (world, animator, pose) = Character();
        using (world)
        {
            pose.baseHeight = 0.3f;
            animator.SetTrigger("run");
            world.Run(0.5);
            // The run may bob the body up by as much as 0.07 but must not drop it below the seat.
            Assert.InRange(pose.model!.LocalPosition.Y, 0.3f, 0.37f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // the player's gold flash is no blow
    public void A_flash_from_a_blow_makes_the_body_recoil_once(bool fromBlow)
    {
        var (world, animator, pose) = Character();
        using (world)
        {
            var body = pose.model!.SceneObject.AddComponent<MeshRenderer>();
            // Kept from before the flash, so the last check can tell that this very material is
            // back.
            var normal = body.Material;
            var hit = new Material("Hit", Color.Red);
            pose.hitFlash = new HitFlash();
            world.Run(0.2);

            pose.StartRoutine(pose.hitFlash.FlashIE(body, hit, normal, fromBlow));
            // The first reading is taken 0.13 seconds into the flash, the second at 0.43 seconds,
            // when the recoil must be over.
            world.Run(0.13);
            float during = Signed(pose.model.LocalEulerAngles.X);
            world.Run(0.3);
            float after = Signed(pose.model.LocalEulerAngles.X);

            // Running leans the body to positive angles, so a recoil shows as a negative one.
            if (fromBlow) Assert.True(during < -8f, $"no recoil while struck ({during}°)");
            else Assert.InRange(during, -1f, 1f);
            Assert.InRange(after, -1f, 1f);
            Assert.Same(normal, body.Material);
        }
    }
}
