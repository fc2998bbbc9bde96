namespace Zorvik;

/// <summary>How the player logs in to the backend.</summary>
public enum LoginType
{
    None = 0,
    Guest = 1,
}
