using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Lays a grid of touch pads over the play view once, at initialisation: <see cref="row"/> + 1 rows of
/// <see cref="col"/> + 1 cells, <see cref="size"/> apart, the centre cell left empty. Each pad carries the
/// direction value of its cell, stepping by <see cref="threshold"/> from the centre.
/// </summary>
public sealed class JoystickCreatorScript : Component
{
    public Template<JoystickScript>? joystickScriptPrefab;
    public JoystickScript? joystickScript;
    public int col;
    public int row;
    public float size = 10f;
    public Vector2 position;
    public float x;
    public float y;
    public float threshold;
    public JoystickScript.JoystickType joystickType;
    public float touchMaxValue;

    protected override void Awake()
    {
        // Integer halves: an odd extent leaves the grid one cell longer to the right and at the bottom.
        position.Y = size * (row / 2);
        y = threshold * (row / 2);
        if (row + 1 <= 0) return;
        for (int i = 0; i <= row; i++)
        {
            x = -(threshold * (col / 2));
            position.X = size * -(col / 2);
            for (int j = 0; j <= col; j++)
            {
                if (!(x == 0f && y == 0f)) AddJoystickScript("y" + i + "/j" + j, x, y);
                position.X += size;
                x = SnapToZero(x + threshold);
            }
            position.Y -= size;
            y = SnapToZero(y - threshold);
        }
    }

    /// <summary>Makes one pad under this object at the running position, for the player as it is now.</summary>
    public void AddJoystickScript(string name, float x, float y)
    {
        if (joystickScriptPrefab is null) throw new InvalidOperationException("The touch pad grid has no template pad.");
        joystickScript = joystickScriptPrefab.Instantiate(Transform);
        joystickScript.Init(PlayerController.instance, position, name, x, y, joystickType, touchMaxValue);
    }

    // Sums of small steps drift off zero; a value this close is the centre line.
    private static float SnapToZero(float value) => value > -0.01f && value < 0.01f ? 0f : value;
}
