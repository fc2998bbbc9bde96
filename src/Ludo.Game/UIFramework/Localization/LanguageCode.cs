namespace ZorvikUiFramework;

/// <summary>The languages of the localization table; the member name is the table's column name.</summary>
public enum LanguageCode
{
    en = 0,
    hi = 1,
    kn = 2,
    ta = 3,
    te = 4,
    ml = 5,
}
