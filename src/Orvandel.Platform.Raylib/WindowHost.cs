using Orvandel.Platform;

namespace Orvandel.Platform.Desktop;

/// <summary>Runs the world in a window drawn with Raylib.</summary>
public sealed class WindowHost : IHost
{
    public int Run(World world, HostOptions options) => throw new NotImplementedException();
}
