using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Compiles, on a worker while the window opens, the code of the collections the first frames of play fill: lists
/// and maps over the game's own value types are not in the precompiled images (their code lives with the runtime's
/// collections) and were compiled on the game's thread in the first frames, several milliseconds each. Compiling
/// changes nothing the game does; a method the worker has not reached yet is compiled where it is first called,
/// as before. Preparing a type's methods is not enough for all of them (the runtime compiles a list's count,
/// indexer and clearing again where they are first called), so the worker also calls those, on throwaway
/// collections.
/// </summary>
internal static class FirstFramesWarmUp
{
    private static int started;

    /// <summary>Starts the worker once; it ends by itself.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var worker = new Thread(Run) { IsBackground = true, Name = "first frames warm-up", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private static void Run()
    {
        try
        {
            foreach (var type in Types()) Prepare(type);
            foreach (var method in typeof(Array).GetMethods())
                if (method.Name == nameof(Array.Sort) && method.IsGenericMethodDefinition && method.GetGenericArguments().Length == 2)
                    Prepare(method.MakeGenericMethod(typeof(float), typeof(int)));
            Use();
        }
        catch (Exception e)
        {
            // Nothing depends on it: the first frames compile what they meet, as they always did.
            Log.Info($"The first frames' code was not compiled ahead: {e.Message}");
        }
    }

    /// <summary>
    /// The collections the first frames of play (the menu's and the first level's) met uncompiled, roughly in the
    /// order they meet them: the player's route search in the first frame's input, the drawing lists, then the
    /// physics and the culling boxes of the frames after.
    /// </summary>
    private static IEnumerable<Type> Types()
    {
        yield return typeof(HashSet<int>);
        yield return typeof(List<(int, int)>);
        yield return typeof(Dictionary<int, int>);
        var engine = typeof(World).Assembly;
        Type[] items =
        [
            typeof(UiDraw), typeof(TextRun), typeof(MeshDraw), typeof(ShadowDraw), typeof(ParticleDraw),
            typeof(float), typeof(Color), typeof(Bounds), typeof(Vector3), typeof(ushort),
            .. new[] { "Orvandel.Platform.StaticBatches+Member", "Orvandel.Platform.PhysicsWorld+Pair", "Orvandel.Platform.Voice" }
                .Select(name => engine.GetType(name)).OfType<Type>(),
        ];
        foreach (var item in items)
        {
            yield return typeof(List<>).MakeGenericType(item);
            yield return typeof(List<>.Enumerator).MakeGenericType(item);
        }
        yield return typeof(Span<Bounds>);
        yield return typeof(ReadOnlySpan<Bounds>);
        yield return typeof(Dictionary<string, (Raylib_cs.Texture2D, int)>);
    }

    /// <summary>
    /// Calls, on throwaway collections, the members the first frames call that preparing leaves to be compiled on
    /// the game's thread: the drawing lists' and the input's, the key tables of the window's input, the
    /// interface's texture map and the fills of the meshes' corner arrays.
    /// </summary>
    private static void Use()
    {
        UseList<MeshDraw>();
        UseList<ShadowDraw>();
        UseList<ParticleDraw>();
        UseList<UiDraw>();
        UseList<TextRun>();
        UseList<Vector3>();
        UseList<ushort>();
        UseList<float>();
        UseList<Color>();
        UseList<Bounds>();
        var useList = typeof(FirstFramesWarmUp).GetMethod(nameof(UseList), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var name in new[] { "Orvandel.Platform.StaticBatches+Member", "Orvandel.Platform.PhysicsWorld+Pair", "Orvandel.Platform.Voice" })
            if (typeof(World).Assembly.GetType(name) is { IsValueType: true } item) useList.MakeGenericMethod(item).Invoke(null, null);
        UseSet(Key.A, Key.B);
        UseMap(1, Key.A);
        UseMap(new object(), (default(Raylib_cs.Texture2D), 0));
        RuntimeHelpers.RunClassConstructor(typeof(DeviceInput).TypeHandle);
        var corners = new Vector3[4];
        Array.Fill(corners, Vector3.One);
        Span<Vector3> some = corners.AsSpan(1);
        some.Fill(Vector3.Zero);
        ReadOnlySpan<Vector3> read = some;
        _ = read.Length + new Span<Vector3>(corners, 0, 2).Length;
        unsafe
        {
            fixed (Vector3* first = corners) _ = new Span<Vector3>(first, corners.Length).Length;
        }
        _ = Array.Empty<Bounds>();
        // Boxed, so that the pairs are made as the painters make them.
        GC.KeepAlive((default(Raylib_cs.Font), false));
        GC.KeepAlive((0f, 0f, 0f, 0f));
        _ = float.MultiplyAddEstimate(2f, 3f, 4f);
        // A new mesh's check that it is closed counts its edges in a map; the walking surface fills its heights and
        // the bot its routes; the culling sorts by distance. Fills and sorts compile their helpers only as they
        // run, and the vector code under fills and transforms is compiled again on this processor.
        var runs = new Dictionary<(Vector3, Vector3), int>();
        runs[(Vector3.Zero, Vector3.One)] = runs.GetValueOrDefault((Vector3.Zero, Vector3.One)) + 1;
        foreach (var ((from, to), count) in runs) _ = runs.TryGetValue((to, from), out int back) && back == count;
        Array.Fill(new float[64], float.NegativeInfinity, 0, 64);
        Array.Fill(new int[64], -2, 0, 64);
        Array.Sort(new[] { 3f, 1f, 2f }, new[] { 0, 1, 2 });
        _ = Vector3.Transform(Vector3.UnitZ, Matrix4x4.Identity) + Vector3.Transform(Vector3.UnitZ, Quaternion.Identity);
    }

    private static void UseList<T>() where T : struct
    {
        var list = new List<T>(1) { default };
        list.Add(default);
        list[0] = list[^1];
        foreach (var item in list) _ = item;
        _ = CollectionsMarshal.AsSpan(list);
        list.RemoveAt(list.Count - 1);
        list.Insert(0, default);
        _ = list.ToArray();
        list.Clear();
    }

    private static void UseSet<T>(T one, T other) where T : struct
    {
        var set = new HashSet<T> { one };
        var more = new HashSet<T> { other };
        set.UnionWith(more);
        foreach (var item in set) _ = item;
        _ = set.Contains(one) && set.Count > 0;
        set.Remove(one);
        set.Clear();
    }

    private static void UseMap<TKey, TValue>(TKey key, TValue value) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue> { [key] = value };
        _ = map.TryGetValue(key, out _);
        map.Remove(key);
        map.Clear();
    }

    private static void Prepare(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all)) Prepare(method);
        foreach (var constructor in type.GetConstructors(all)) Prepare(constructor);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (an intrinsic, say) is compiled when first called.
        }
    }
}
