using Ludo.Engine.Core;

namespace Zorvik.Ludo;

/// <summary>
/// Where the interrupted offline match of a profile is kept: <see cref="FILE_NAME"/> in the profile folder, replaced
/// atomically (written beside it, then renamed over it) so a kill at any moment leaves the previous save or the new
/// one. Without a profile folder (headless clients) the save lives in memory. One per client, see <see cref="For"/>.
/// </summary>
public sealed class MatchSaveStore
{
    public const string FILE_NAME = "saved-match.json";

    /// <summary>A refused file is moved here, replacing an earlier refused one, and never read again.</summary>
    public const string REFUSED_FILE_NAME = "saved-match.refused.json";

    private readonly string? _folder;
    private string? _memory;

    public MatchSaveStore(string? folder) => _folder = folder;

    /// <summary>The store of the client whose context this is (the profile folder of its options, if any).</summary>
    public static MatchSaveStore For(EngineContext context)
    {
        if (context.Get<MatchSaveStore>() is { } store) return store;
        store = new MatchSaveStore(context.Get<GameClient>()?.Options.ProfileFolder);
        context.Set(store);
        return store;
    }

    public string? FilePath => _folder is null ? null : Path.Combine(_folder, FILE_NAME);

    /// <summary>The saved match the main menu chose to continue; the game scene takes it when it opens.</summary>
    public SavedMatch? Pending { get; set; }

    public SavedMatch? TakePending()
    {
        var pending = Pending;
        Pending = null;
        return pending;
    }

    public void Save(SavedMatch match)
    {
        var text = SavedMatchCodec.Write(match);
        if (_folder is null)
        {
            _memory = text;
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            var path = FilePath!;
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The match could not be saved: {e.Message}");
        }
    }

    /// <summary>The saved match, or null when there is none or it was refused (then it is set aside with a log line).</summary>
    public SavedMatch? Load()
    {
        string text;
        if (_folder is null)
        {
            if (_memory is null) return null;
            text = _memory;
        }
        else
        {
            var path = FilePath!;
            try
            {
                if (!File.Exists(path)) return null;
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The saved match could not be read: {e.Message}");
                return null;
            }
        }
        if (SavedMatchCodec.TryRead(text, out var match, out var error)) return match;
        EngineLog.Warning($"Saved match refused and set aside: {error}");
        SetAside();
        return null;
    }

    /// <summary>Forgets the saved match (it ended, or the player declined to continue it).</summary>
    public void Discard()
    {
        _memory = null;
        if (_folder is null) return;
        try
        {
            File.Delete(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The saved match could not be removed: {e.Message}");
        }
    }

    private void SetAside()
    {
        _memory = null;
        if (_folder is null) return;
        try
        {
            File.Move(FilePath!, Path.Combine(_folder, REFUSED_FILE_NAME), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The refused saved match could not be set aside: {e.Message}");
            Discard();
        }
    }
}
