using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Compiles, on a worker while the window opens, the code of the collections the first frames of play fill: lists
/// and maps over the game's own value types are not in the precompiled images (their code lives with the runtime's
/// collections) and were compiled on the game's thread in the first frames, several milliseconds each. Compiling
/// changes nothing the game does; a method the worker has not reached yet is compiled where it is first called,
/// as before.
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
            Prepare(typeof(Array).GetMethods().First(m => m.Name == nameof(Array.Sort) && m.IsGenericMethodDefinition
                && m.GetGenericArguments().Length == 2 && m.GetParameters().Length == 2).MakeGenericMethod(typeof(float), typeof(int)));
        }
        catch (Exception e)
        {
            // Nothing depends on it: the first frames compile what they meet, as they always did.
            Log.Info($"The first frames' code was not compiled ahead: {e.Message}");
        }
    }

    /// <summary>The collections the first frames of play (the menu's and the first level's) met uncompiled.</summary>
    private static IEnumerable<Type> Types()
    {
        var engine = typeof(World).Assembly;
        Type[] items =
        [
            typeof(UiDraw), typeof(TextRun), typeof(MeshDraw), typeof(ShadowDraw), typeof(ParticleDraw), typeof(Bounds),
            typeof(float), typeof(Vector3), typeof(ushort), typeof((int, int)), typeof(Color),
            .. new[] { "Orvandel.Platform.PhysicsWorld+Pair", "Orvandel.Platform.StaticBatches+Member", "Orvandel.Platform.Voice" }
                .Select(name => engine.GetType(name)).OfType<Type>(),
        ];
        foreach (var item in items)
        {
            yield return typeof(List<>).MakeGenericType(item);
            yield return typeof(List<>.Enumerator).MakeGenericType(item);
        }
        yield return typeof(Dictionary<int, int>);
        yield return typeof(HashSet<int>);
        yield return typeof(Dictionary<string, (Texture2D, int)>);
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
