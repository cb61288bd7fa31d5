using System.Security.Cryptography;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Which build of the game this is, as recorded runs name it: the version and a digest of the module ids of the
/// game and its engine. Builds are deterministic, so the same sources give the same identity and any change to
/// the code that plays a run gives another; a run replays only on the build that played it.
/// </summary>
public static class BuildIdentity
{
    public static string Current { get; } = Compute();

    private static string Compute()
    {
        var game = typeof(GameController).Assembly;
        Span<byte> ids = stackalloc byte[32];
        game.ManifestModule.ModuleVersionId.TryWriteBytes(ids);
        typeof(World).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[16..]);
        string digest = Convert.ToHexStringLower(SHA256.HashData(ids))[..16];
        return $"orvandel {game.GetName().Version?.ToString(3) ?? "0.0.0"} {digest}";
    }
}
