using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>How characters turn toward things: about the vertical axis only, so they never lean toward a point above or below them.</summary>
internal static class Facing
{
    public static void TurnToward(Transform character, Vector3 point)
    {
        point.Y = character.Position.Y;
        character.LookAt(point);
    }
}
