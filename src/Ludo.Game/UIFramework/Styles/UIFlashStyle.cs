using Ludo.Engine.Animation;
using Ludo.Engine.Nodes;

namespace ZorvikUiFramework;

/// <summary>A vector animation per skin.</summary>
public sealed class UIFlashStyle : UIStyle<FlashStyle>
{
}

public sealed class FlashStyle
{
    public FlashClip? clip;
}

/// <summary>A vector animation: named sequences, built for the node that plays them.</summary>
public sealed class FlashClip(string name, Func<Node, IEnumerable<AnimationClip>> sequences)
{
    public string Name { get; } = name;

    /// <summary>The sequences animating <paramref name="target"/>.</summary>
    public IEnumerable<AnimationClip> SequencesFor(Node target) => sequences(target);
}
