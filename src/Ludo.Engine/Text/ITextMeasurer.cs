using System.Numerics;
using Ludo.Engine.Core;

namespace Ludo.Engine.Text;

/// <summary>Measures laid-out text. The desktop backend measures with real fonts; headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>The size the block takes when laid out within <see cref="TextBlock.WrapWidth"/>.</summary>
    Vector2 Measure(TextBlock block);
}

/// <summary>The text measurer of a context: the installed one, else an estimate.</summary>
public static class TextMeasure
{
    public static ITextMeasurer For(EngineContext context)
    {
        if (context.Get<ITextMeasurer>() is { } m) return m;
        var estimate = new EstimatingTextMeasurer();
        context.Set<ITextMeasurer>(estimate);
        return estimate;
    }
}
