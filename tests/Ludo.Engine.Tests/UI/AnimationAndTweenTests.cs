/*
 * Checks the animator's named states and the tween shortcuts on nodes, using boxes placed on a
 * test stage. Both are driven by advancing the clock, and the results are read from the node or
 * its image.
 */
using System.Numerics;
using Ludo.Engine.Animation;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public class AnimationAndTweenTests : StageTest
{
    [Fact]
    public void An_animator_plays_named_states_and_reports_the_end_of_those_that_do_not_loop()
    {
        var node = Box(Root, "die", 0, 0, 10, 10);
        var image = node.AddComponent<Image>();
        var faces = Enumerable.Range(1, 6).Select(i => new Sprite($"face{i}", 8, 8, _ => { })).ToList();
        // Six faces at 12 frames a second make the roll last 0.5 s. The spin loops and turns once
        // a second.
        var animator = node.AddComponent<Animator>()
            .AddState(AnimationClip.Frames("Roll", image, faces, 12))
            .AddState(new AnimationClip("Spin", 1f, t => node.LocalRotation = t * 360, loop: true));
        var ended = new List<string>();
        animator.StateEnded += ended.Add;
        animator.Play("Roll");
        Assert.Same(faces[0], image.Sprite);
        Advance(0.25f);
        // 0.25 s × 12 frames is frame 3.
        Assert.Same(faces[3], image.Sprite);
        Advance(0.5f);
        // At 0.75 s the roll is over, so it holds its last face and has reported its end once.
        Assert.Same(faces[5], image.Sprite);
        Assert.Equal(["Roll"], ended);
        animator.Play("Spin");
        Advance(3.5f);
        // After 3.5 s the loop is in the middle of its fourth turn, at 180 degrees. Looping states
        // raise no end event.
        Assert.Equal(180f, node.LocalRotation, 1f);
        Assert.Equal(["Roll"], ended);

        animator.Play("Roll");
        animator.Stop();
        // The jumps still pose the stopped state, but they do not start it again.
        animator.JumpToEnd();
        Assert.Same(faces[5], image.Sprite);
        animator.JumpToStart();
        Assert.Same(faces[0], image.Sprite);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Node_tweens_animate_from_the_current_value_and_die_with_the_node()
    {
        var node = Box(Root, "pawn", 0, 0, 10, 10);
        node.AddComponent<Image>();
        var done = false;
        node.TweenPosition(new Vector2(100, 0), 1f).SetEase(Ludo.Engine.Timing.Ease.Linear).OnComplete(() => done = true);
        node.TweenFade(0f, 1f);
        Advance(0.5f);
        Assert.Equal(50f, node.Position.X, 1f);
        Advance(0.6f);
        Assert.True(done);
        Assert.Equal(0f, node.GetComponent<Image>()!.Alpha);

        var scaled = false;
        node.TweenScale(2f, 1f).OnComplete(() => scaled = true);
        Advance(0.5f);
        node.Destroy();
        Advance(1f);
        // The node was destroyed halfway through the scaling, so its completion must not be
        // raised.
        Assert.False(scaled);
        Assert.Equal(0, Context.Tweens.ActiveCount);
    }
}
