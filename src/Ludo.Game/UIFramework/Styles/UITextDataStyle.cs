namespace ZorvikUiFramework;

/// <summary>Fixed content of a label per skin.</summary>
public sealed class UITextDataStyle : UIStyle<TextDataStyle>
{
}

public sealed class TextDataStyle
{
    public string _text = "";
}
