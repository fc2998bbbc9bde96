namespace Zorvik;

/// <summary>Which developer-page path the store link uses; the member name is the path segment.</summary>
public enum BaseGoogleLink
{
    dev = 0,
    developer = 1,
}
