namespace Ludo.Engine.Platform;

/// <summary>Opens an address in the user's browser (or store application).</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address could not be handed to the system.</summary>
    bool Open(Uri address);
}

/// <summary>Keeps the addresses it is asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(Uri address)
    {
        _opened.Add(address);
        return true;
    }
}
