using System.Globalization;
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;

namespace Zorvik;

public enum Orientation
{
    Landscape = 0,
    portrait = 1,
}

/// <summary>The screen shapes the UI has a reference height for.</summary>
public enum AspectClass
{
    Eighteen_X_Nine,
    Sixteen_X_Nine,
    Sixteen_X_Ten,
    Four_X_Three,
    Three_X_Two,
}

/// <summary>Picks the canvas scaler's reference height from the screen's aspect ratio when enabled.</summary>
public sealed class UIRootScaler : Component
{
    /// <summary>Extra reference height that leaves room for the safe-area insets.</summary>
    public const int SAFE_AREA_EXTRA_HEIGHT = 200;

    public Orientation orientation { get; set; } = Orientation.Landscape;
    public int Eighteen_X_Nine { get; set; } = 720;
    public int Sixteen_X_Nine { get; set; } = 720;
    public int Sixteen_X_Ten { get; set; } = 800;
    public int Four_X_Three { get; set; } = 960;
    public int Three_X_Two { get; set; } = 853;
    public CanvasScaler? canvasScaler { get; set; }
    public bool addSafeAreaMultiplier { get; set; }

    /// <summary>The aspect ratio truncated to two decimals, as the shortest invariant text (0.5, 2, 1.33).</summary>
    public static string AspectText(float aspect) => ExtensionUtils.TruncateDecimal(aspect, 2).ToString(CultureInfo.InvariantCulture);

    /// <summary>The screen shape of an aspect text; texts outside the table count as 16:9.</summary>
    public static AspectClass Classify(string aspectText, Orientation orientation) => orientation == Orientation.portrait
        ? aspectText switch
        {
            "0.47" or "0.48" or "0.49" or "0.5" or "0.52" => AspectClass.Eighteen_X_Nine,
            "0.62" or "0.63" => AspectClass.Sixteen_X_Ten,
            "0.66" => AspectClass.Three_X_Two,
            "0.74" or "0.75" => AspectClass.Four_X_Three,
            _ => AspectClass.Sixteen_X_Nine,
        }
        : aspectText switch
        {
            "2" or "2.00" or "2.08" => AspectClass.Eighteen_X_Nine,
            // The shortest text of 16:10 is "1.6" and of 3:2 "1.5"; "1.60" and "0.81" never come out of AspectText.
            "1.6" or "1.60" => AspectClass.Sixteen_X_Ten,
            "1.5" or "0.81" => AspectClass.Three_X_Two,
            "1.33" => AspectClass.Four_X_Three,
            _ => AspectClass.Sixteen_X_Nine,
        };

    /// <summary>The reference height for a screen of <paramref name="aspect"/> (width / height).</summary>
    public int ReferenceHeight(float aspect)
    {
        var height = Classify(AspectText(aspect), orientation) switch
        {
            AspectClass.Eighteen_X_Nine => Eighteen_X_Nine,
            AspectClass.Sixteen_X_Ten => Sixteen_X_Ten,
            AspectClass.Four_X_Three => Four_X_Three,
            AspectClass.Three_X_Two => Three_X_Two,
            _ => Sixteen_X_Nine,
        };
        return addSafeAreaMultiplier ? height + SAFE_AREA_EXTRA_HEIGHT : height;
    }

    protected override void OnEnable()
    {
        canvasScaler ??= Node.GetComponent<CanvasScaler>();
        if (canvasScaler is null) return;
        var size = Stage.For(Context).ScreenSize;
        canvasScaler.ReferenceResolution = new Vector2(canvasScaler.ReferenceResolution.X, ReferenceHeight(size.X / size.Y));
    }
}
