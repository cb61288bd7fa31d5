using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>Turns its object about the vertical axis at a steady rate, so coins and the goal catch the eye.</summary>
public sealed class Spinner : Component, ILateUpdate
{
    public float degreesPerSecond = 180f;

    private float angle;

    /// <summary>Turns the object back to where a new one starts.</summary>
    public void Restart()
    {
        angle = 0f;
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void LateUpdate()
    {
        angle = (angle + degreesPerSecond * Clock.DeltaTime) % 360f;
        Transform.LocalEulerAngles = new Vector3(0f, angle, 0f);
    }
}
