/*
 * Fills a gallery page with a four-column grid of buttons, one per clip, and a play and a stop
 * button for the music below it. The handlers share one sound manager, taken from its static
 * instance or, when that is null, added under the stage's persistent node.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: a button for every sound effect, and the background music on and off.</summary>
internal static class SoundPage
{
    private const int COLUMNS = 4;

    public static void Build(Node page)
    {
        var sound = SoundManager.instance
                    ?? Stage.For(page.Context).Persistent.AddChild(new Node("SoundManager")).AddComponent(new SoundManager());
        var panel = UiFactory.Panel(page, "Sounds").PlaceTopLeft(new Vector2(16, 16), new Vector2(1248, 600));
        var clips = Enum.GetValues<AudioClips>();
        for (var i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            var button = UiFactory.Button(panel, clip.ToString(), clip.ToString(), UiSpriteNames.ButtonSecondary, 280);
            // Clip 5 lands in column 1 of row 1, at (340, 128).
            button.Node.PlaceTopLeft(new Vector2(40 + i % COLUMNS * 300, 40 + i / COLUMNS * 88), button.Node.Size);
            button.onButtonPressAction += () => sound.PlayOneShot(clip);
        }
        // Rounds the row count up, so a part-filled row still counts: 10 clips take 13 / 4 = 3
        // rows, giving 40 + 264 + 24 = 328.
        var row = 40 + (clips.Length + COLUMNS - 1) / COLUMNS * 88 + 24;
        var play = UiFactory.Button(panel, "MusicOn", "Play music", UiSpriteNames.ButtonPositive, 280);
        play.Node.PlaceTopLeft(new Vector2(40, row), play.Node.Size);
        play.onButtonPressAction += sound.PlayBGMusic;
        var stop = UiFactory.Button(panel, "MusicOff", "Stop music", UiSpriteNames.ButtonDanger, 280);
        stop.Node.PlaceTopLeft(new Vector2(340, row), stop.Node.Size);
        stop.onButtonPressAction += sound.PauseBGMusic;
    }
}
