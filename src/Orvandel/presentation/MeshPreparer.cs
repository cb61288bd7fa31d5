using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Hands every ground style's meshes, every character's and the pickups' to the drawing side to upload ahead of their first draw, one
/// style's holder a frame while the menu shows, so the first frame of a level in a style not seen yet does not wait
/// for them. Switches itself off when done, and at once when nothing draws the frames (headless).
/// </summary>
public sealed class MeshPreparer : Component, IUpdate
{
    private int step;

    public void Update()
    {
        // Headless nothing uploads meshes.
        if (SceneObject.World.Drawer is null)
        {
            Enabled = false;
            return;
        }
        var render = SceneObject.World.Render;
        int styles = GroundStyles.Count;
        if (step < styles * 4)
        {
            int style = step / 4;
            var meshes = (step % 4) switch
            {
                0 => GroundModels.Grounds(style),
                1 => GroundModels.Trees(style),
                2 => GroundModels.Traps(style),
                _ => GroundModels.Waters(style),
            };
            foreach (var mesh in meshes) render.Prepare(mesh);
        }
        else
        {
            foreach (var look in new[] { CharacterModels.Player, CharacterModels.Footman, CharacterModels.Knight, CharacterModels.Archer, CharacterModels.Horseman })
            {
                var (body, arm) = CharacterModels.Meshes(look);
                render.Prepare(body);
                render.Prepare(arm);
            }
            render.Prepare(CharacterModels.Horse);
            foreach (var mesh in new[] { PickupModels.Coin, PickupModels.Heart, PickupModels.Arrow, PickupModels.FlagCloth, PickupModels.FlagPole, PickupModels.Goal, PickupModels.GoalGlow })
                render.Prepare(mesh);
            Enabled = false;
        }
        step++;
    }
}
