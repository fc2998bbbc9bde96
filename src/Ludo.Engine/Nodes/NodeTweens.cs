using System.Numerics;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;

namespace Ludo.Engine.Nodes;

/// <summary>
/// Tweens of a node's placement and opacity on its context's tween runner. Each tween is owned by the node (it dies
/// with it) and starts from the value the node has when the tween begins (after its delay).
/// </summary>
public static class NodeTweens
{
    /// <summary>Moves the pivot to <paramref name="to"/> on screen.</summary>
    public static Tween<Vector2> TweenPosition(this Node node, Vector2 to, float duration) =>
        Own(node, node.Context.Tweens.To(() => node.Position, v => node.Position = v, to, duration));

    /// <summary>Moves the pivot to <paramref name="to"/> in the parent's space.</summary>
    public static Tween<Vector2> TweenLocalPosition(this Node node, Vector2 to, float duration) =>
        Own(node, node.Context.Tweens.To(() => node.LocalPosition, v => node.LocalPosition = v, to, duration));

    public static Tween<Vector2> TweenAnchoredPosition(this Node node, Vector2 to, float duration) =>
        Own(node, node.Context.Tweens.To(() => node.AnchoredPosition, v => node.AnchoredPosition = v, to, duration));

    public static Tween<Vector2> TweenScale(this Node node, Vector2 to, float duration) =>
        Own(node, node.Context.Tweens.To(() => node.LocalScale, v => node.LocalScale = v, to, duration));

    public static Tween<Vector2> TweenScale(this Node node, float to, float duration) => node.TweenScale(new Vector2(to), duration);

    public static Tween<Vector2> TweenSize(this Node node, Vector2 to, float duration) =>
        Own(node, node.Context.Tweens.To(() => node.SizeDelta, v => node.SizeDelta = v, to, duration));

    /// <summary>Turns to <paramref name="degrees"/> (clockwise), the plain numeric way: 0 to 720 spins twice.</summary>
    public static Tween<float> TweenRotation(this Node node, float degrees, float duration) =>
        Own(node, node.Context.Tweens.To(() => node.LocalRotation, v => node.LocalRotation = v, degrees, duration));

    /// <summary>
    /// Fades the node's opacity group to <paramref name="alpha"/>; a node without one fades its graphic's colour
    /// (and gets an opacity group when it has no graphic either).
    /// </summary>
    public static Tween<float> TweenFade(this Node node, float alpha, float duration)
    {
        if (node.GetComponent<CanvasGroup>() is null && node.GetComponent<Graphic>() is { } graphic)
            return Own(node, node.Context.Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration));
        var group = node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
        return group.TweenAlpha(alpha, duration);
    }

    public static Tween<float> TweenAlpha(this CanvasGroup group, float alpha, float duration) =>
        Own(group.Node, group.Context.Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration));

    public static Tween<Core.Color> TweenColor(this Graphic graphic, Core.Color to, float duration) =>
        Own(graphic.Node, graphic.Context.Tweens.To(() => graphic.Color, v => graphic.Color = v, to, duration));

    /// <summary>Kills every tween the node owns.</summary>
    public static void KillTweens(this Node node, bool complete = false) => node.Context.Tweens.KillAll(node, complete);

    private static T Own<T>(Node node, T tween) where T : Tween
    {
        tween.SetOwner(node);
        return tween;
    }
}
