namespace ZorvikUiFramework;

/// <summary>The localization table is malformed or incomplete; the message lists every problem found.</summary>
public sealed class LocalizationTableException(string message) : FormatException(message);
