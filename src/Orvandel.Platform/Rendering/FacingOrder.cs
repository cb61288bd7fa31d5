using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// The faces of a still mesh in world space, ordered so that those turned toward the camera come first and those
/// turned away last, with the corners in the order the faces first use them. The world's cameras draw straight
/// along their forward axis, so whether a face is turned away depends on the camera's turn only, not on where the
/// face stands: while the camera keeps its turn, the faces turned away are the mesh's last ones, and a draw of the
/// first ones only hands the driver no face it would not have left out itself, nor the corners only those faces use.
/// </summary>
internal static class FacingOrder
{
    // A face counts as turned away only when it is clearly so: one seen nearly edge-on stays in the draw, whichever
    // way the driver's rounding takes it.
    private const float EdgeOn = 1e-3f;

    /// <summary>
    /// The direction a face's normal must point into, for <paramref name="viewProjection"/>, to show its front on
    /// the screen (wound counter-clockwise there, as the driver takes fronts); zero when the projection is not
    /// straight along an axis (one with perspective), where a face's turn depends on its place as well.
    /// </summary>
    public static Vector3 ScreenFront(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        if (m.M14 != 0f || m.M24 != 0f || m.M34 != 0f || !(m.M44 > 0f)) return Vector3.Zero;
        // A face's area on the screen is its (unnormalised) normal dotted with the cross product of the screen's x
        // and y rows of the matrix.
        var front = Vector3.Cross(new Vector3(m.M11, m.M21, m.M31), new Vector3(m.M12, m.M22, m.M32));
        float length = front.Length();
        return length > 0f && float.IsFinite(length) ? front / length : Vector3.Zero;
    }

    /// <summary>
    /// Reorders the triangles in <paramref name="indices"/> so those not turned away from <paramref name="front"/>
    /// come first, each group in its own order as before, and renumbers the corners in the order the triangles
    /// first use them (corners no triangle uses go last). Returns the new order of the corners (new place → old
    /// place) and the faces' unit normals in the new order (zero for a face without area).
    /// </summary>
    public static (int[] Corners, Vector3[] Faces) Order(List<Vector3> positions, List<ushort> indices, Vector3 front)
    {
        int triangles = indices.Count / 3;
        var faces = new Vector3[triangles];
        for (int t = 0; t < triangles; t++) faces[t] = FaceNormal(positions, indices, t);
        var order = new int[triangles];
        int next = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int t = 0; t < triangles; t++)
                if (TurnedAway(faces[t], front) == (pass == 1)) order[next++] = t;

        var newPlace = new int[positions.Count];
        Array.Fill(newPlace, -1);
        var corners = new int[positions.Count];
        int used = 0;
        var reordered = new ushort[indices.Count];
        var sortedFaces = new Vector3[triangles];
        for (int k = 0; k < triangles; k++)
        {
            int t = order[k];
            sortedFaces[k] = faces[t];
            for (int c = 0; c < 3; c++)
            {
                int old = indices[t * 3 + c];
                if (newPlace[old] < 0)
                {
                    newPlace[old] = used;
                    corners[used++] = old;
                }
                reordered[k * 3 + c] = (ushort)newPlace[old];
            }
        }
        for (int old = 0; old < positions.Count; old++)
            if (newPlace[old] < 0) corners[used++] = old;
        for (int i = 0; i < reordered.Length; i++) indices[i] = reordered[i];
        return (corners, sortedFaces);
    }

    /// <summary>
    /// How many of the first faces a draw must hold so that every face after them is turned away from
    /// <paramref name="front"/>; all of them when <paramref name="front"/> is zero.
    /// </summary>
    public static int ShownCount(Vector3[] faces, Vector3 front)
    {
        int count = faces.Length;
        if (front == Vector3.Zero) return count;
        while (count > 0 && TurnedAway(faces[count - 1], front)) count--;
        return count;
    }

    private static bool TurnedAway(Vector3 face, Vector3 front) => Vector3.Dot(face, front) < -EdgeOn;

    private static Vector3 FaceNormal(List<Vector3> positions, List<ushort> indices, int t)
    {
        var a = positions[indices[t * 3]];
        var n = Vector3.Cross(positions[indices[t * 3 + 1]] - a, positions[indices[t * 3 + 2]] - a);
        float length = n.Length();
        return length > 0f && float.IsFinite(length) ? n / length : Vector3.Zero;
    }
}
