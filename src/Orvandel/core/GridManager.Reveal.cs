using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class GridManager
{
    private const float RevealSeconds = 2f;
    private const float RevealRate = 4f;

    /// <summary>Shrinks every ground to nothing, ready for the reveal.</summary>
    public void HideGrounds()
    {
        surfaceStale = true;
        SceneObject.World.Render.ReleaseStatic();
        for (int i = 0; i < grounds.Length; i++)
        {
            var row = grounds[i];
            for (int j = 0; j < row.Length; j++) row[j].Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Lets the grounds grow back to full size over the next two seconds of game time.</summary>
    public void DisplayGrounds()
    {
        displayingGrounds = true;
        displayGroundsTime = Clock.Time + RevealSeconds;
    }

    public void FixedUpdate()
    {
        if (cellsAhead > 0 && cellPrefab is not null) MakeSomeCellsAhead();
        if (!displayingGrounds) return;
        surfaceStale = true;
        if (displayGroundsTime > Clock.Time)
        {
            // Each step closes the same share of what is left: fast at first, slowing down near full size.
            float t = MathF.Min(RevealRate * Clock.FixedDeltaTime, 1f);
            for (int i = 0; i < grounds.Length; i++)
            {
                var row = grounds[i];
                for (int j = 0; j < row.Length; j++)
                {
                    var ground = row[j].Transform;
                    ground.LocalScale = Vector3.Lerp(ground.LocalScale, defaultScale, t);
                }
            }
        }
        else
        {
            for (int i = 0; i < grounds.Length; i++)
            {
                var row = grounds[i];
                for (int j = 0; j < row.Length; j++) row[j].Transform.LocalScale = defaultScale;
            }
            displayingGrounds = false;
            // The level stands still from here on: its ground, trees and the rest draw merged.
            SceneObject.World.Render.MergeStatic(Transform);
        }
    }
}
