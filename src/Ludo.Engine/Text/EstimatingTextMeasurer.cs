using System.Numerics;

namespace Ludo.Engine.Text;

/// <summary>
/// A font-free estimate for headless runs: every character is 0.55 em wide, lines are 1.2 em apart, and wrapping
/// breaks at spaces. Tags take no room; a sprite counts as one character.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    private const float ADVANCE = 0.55f;
    private const float LINE = 1.2f;

    public Vector2 Measure(TextBlock block)
    {
        if (block.IsEmpty) return Vector2.Zero;
        var plain = block.RichText ? RichText.Plain(block.Content, "\uFFFC") : block.Content;
        var charWidth = block.FontSize * ADVANCE;
        var maxChars = block.Wrap && float.IsFinite(block.WrapWidth) ? Math.Max(1, (int)(block.WrapWidth / charWidth)) : int.MaxValue;
        var lines = 0;
        var widest = 0;
        foreach (var paragraph in plain.Split('\n'))
        {
            var length = 0;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                var add = length == 0 ? word.Length : word.Length + 1;
                if (length > 0 && length + add > maxChars)
                {
                    widest = Math.Max(widest, length);
                    lines++;
                    length = word.Length;
                }
                else length += add;
            }
            widest = Math.Max(widest, length);
        }
        return new Vector2(widest * charWidth, lines * block.FontSize * LINE * block.LineSpacing);
    }
}
