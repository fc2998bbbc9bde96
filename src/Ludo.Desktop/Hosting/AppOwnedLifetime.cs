using Microsoft.Extensions.Hosting;

namespace Ludo.Desktop.Hosting;

/// <summary>A host lifetime that leaves the process's signals to the app that embeds the server.</summary>
internal sealed class AppOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
