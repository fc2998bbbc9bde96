using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>The files a tour of the real app writes as it reaches its steps.</summary>
internal static class TourFiles
{
    /// <summary>The text of <paramref name="file"/> once the app wrote it; null when the app ended or <paramref name="limit"/> passed first.</summary>
    public static async Task<string?> WaitForAsync(string file, Process app, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(file) && !app.HasExited && clock.Elapsed < limit) await Task.Delay(200);
        return File.Exists(file) ? await File.ReadAllTextAsync(file) : null;
    }
}
