namespace ZorvikUiFramework;

/// <summary>Base of the style assets: each holds one entry per skin.</summary>
public abstract class UIStyle
{
}

/// <summary>A style asset whose entries are <typeparamref name="TEntry"/>; a new asset holds one default entry.</summary>
public abstract class UIStyle<TEntry> : UIStyle where TEntry : class, new()
{
    public TEntry[] styles { get; set; } = [new TEntry()];

    /// <summary>The entry of the current skin, or null when the asset has no entry for it.</summary>
    public TEntry? currentStyle
    {
        get
        {
            var index = SkinAccess.SkinIndex;
            return index >= 0 && index < styles.Length ? styles[index] : null;
        }
    }
}
