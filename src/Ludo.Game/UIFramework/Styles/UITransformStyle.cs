namespace ZorvikUiFramework;

/// <summary>A panel's layout snapshot per skin.</summary>
public sealed class UITransformStyle : UIStyle<TransformStyle>
{
}

public sealed class TransformStyle
{
    /// <summary>The snapshot text (see <see cref="LayoutSnapshot"/>).</summary>
    public string _transformJson = "";

    public void CacheTransform(string text) => _transformJson = text;
}
