using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A flat-faced mesh with its corners shared between faces wherever they stand at one place. A flat face's corners
/// all carry the face's normal and colour, so every face needs corners of its own and a box has 24; but a face
/// coloured by its last corner alone needs only that one to be its own, and its other corners can be any that
/// stand at their places. Each triangle keeps its corners' places and their turn (it is only started at another
/// corner), so it covers the same pixels; the drawing side colours it by its last corner, which carries the face's
/// values, and the picture is the same with half the corners or fewer to work out.
/// </summary>
internal sealed class SharedCorners
{
    private SharedCorners(int[] from, ushort[] indices)
    {
        From = from;
        Indices = indices;
    }

    /// <summary>For each shared corner, the mesh's corner whose place, normal and colour it takes.</summary>
    public int[] From { get; }

    /// <summary>The mesh's triangles in their order, each started so that its last corner carries its face's values.</summary>
    public ushort[] Indices { get; }

    [ThreadStatic] private static Dictionary<Vector3, int>? byPlace;
    [ThreadStatic] private static Dictionary<(Vector3 Place, Vector3 Normal, Color Color), int>? byValues;

    /// <summary>
    /// The shared form of a mesh whose every triangle has one normal and one colour on all its corners, when it
    /// needs fewer corners than the mesh has; null otherwise (a face shaded across, or nothing to share).
    /// </summary>
    public static SharedCorners? Of(Vector3[] positions, Vector3[] normals, Color[]? colors, ushort[] indices)
    {
        if (indices.Length == 0 || indices.Length % 3 != 0) return null;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (normals[a] != normals[b] || normals[a] != normals[c]) return null;
            if (colors is not null && (colors[a] != colors[b] || colors[a] != colors[c])) return null;
        }
        // Kept for the thread's next mesh, so the meshes a level brings cost no new maps each.
        var places = byPlace ??= new Dictionary<Vector3, int>();
        var values = byValues ??= new Dictionary<(Vector3, Vector3, Color), int>();
        places.Clear();
        values.Clear();
        var from = new List<int>();
        var shared = new ushort[indices.Length];
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t < indices.Length; t += 3)
        {
            var normal = normals[indices[t]];
            var color = colors?[indices[t]] ?? Color.White;
            // The corner that colours the face: one already carrying its values if there is one, else its last.
            int last = 2, lastShared = -1;
            for (int k = 2; k >= 0 && lastShared < 0; k--)
                if (values.TryGetValue((positions[indices[t + k]], normal, color), out int found))
                {
                    last = k;
                    lastShared = found;
                }
            if (lastShared < 0) lastShared = Add(from, places, values, indices[t + last], positions, normal, color);
            for (int k = 0; k < 3; k++)
            {
                if (k == last) { corner[k] = lastShared; continue; }
                int old = indices[t + k];
                corner[k] = places.TryGetValue(positions[old], out int there) ? there : Add(from, places, values, old, positions, normal, color);
            }
            // Started after the colouring corner, so it comes last and the turn stays the same.
            shared[t] = (ushort)corner[(last + 1) % 3];
            shared[t + 1] = (ushort)corner[(last + 2) % 3];
            shared[t + 2] = (ushort)corner[last];
        }
        return from.Count < positions.Length ? new SharedCorners(from.ToArray(), shared) : null;
    }

    private static int Add(List<int> from, Dictionary<Vector3, int> places, Dictionary<(Vector3, Vector3, Color), int> values,
        int old, Vector3[] positions, Vector3 normal, Color color)
    {
        int index = from.Count;
        from.Add(old);
        places.TryAdd(positions[old], index);
        values.TryAdd((positions[old], normal, color), index);
        return index;
    }
}
