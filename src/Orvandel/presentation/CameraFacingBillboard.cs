using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>Keeps its object turned the way the main camera looks, with the camera's up, after everything has moved.</summary>
public sealed class CameraFacingBillboard : Component, ILateUpdate
{
    public Transform? camTransform;
    public Transform myTransform = null!;

    protected override void Awake()
    {
        myTransform = Transform;
        camTransform = Camera.Main?.Transform;
    }

    public void LateUpdate()
    {
        // A billboard made before the camera finds it on its first frame after.
        if (camTransform is null || !camTransform.SceneObject.IsAlive) camTransform = Camera.Main?.Transform;
        if (camTransform is null) return;
        var rotation = camTransform.Rotation;
        myTransform.LookAt(myTransform.Position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }
}
