/*
 * Creates the fortune wheel's node tree and hands its changing pieces to a FortuneWheelManager,
 * which runs the spins. Build makes the manager first, because the close action, both spin buttons
 * and the sector callbacks refer to it. The helpers then add nodes below the window's body and
 * store them in the manager's public fields. Sector amounts and the balance are filled in later by
 * the manager's Init.
 */
using System.Numerics;
using Ludo.Engine.Animation;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds the fortune wheel window of the intro scene: the wheel with its pointer and sector values, the coins, the free-spin timer and the spin buttons.</summary>
internal static class FortuneWheelWindowBuilder
{
    public const float WHEEL_SIZE = 470;
    public const float SPIN_COMPLETE_SECONDS = 1.6f;

    /// <summary>The sectors in order around the wheel: coins and weight (the weights sum to 100).</summary>
    private static readonly (int Coins, int Weight)[] Prizes =
        [(100, 20), (500, 8), (50, 25), (1000, 6), (150, 15), (2000, 4), (200, 12), (300, 10)];

    public static FortuneWheelManager Build(Node windows, UIController c)
    {
        // The free-spin interval becomes four hours instead of the manager's default ten seconds;
        // TurnCost keeps its default of 300.
        var manager = new FortuneWheelManager
        {
            TimerMaxHours = 4, TimerMaxMinutes = 0, TimerMaxSeconds = 0, uiController = c,
            FreeTurnButtonEnabled = ButtonStyle(UiSpriteNames.ButtonPositive, 96), FreeTurnButtonDisabled = ButtonStyle(UiSpriteNames.ButtonNeutral, 96),
            PaidTurnButtonEnabled = ButtonStyle(UiSpriteNames.ButtonPrimary, 110), PaidTurnButtonDisabled = ButtonStyle(UiSpriteNames.ButtonNeutral, 110),
        };
        var body = Window(windows, c, UIWindows.FortuneWheelWindow, new Vector2(1080, 620), LKeys.SPINANDWIN, manager.ClosePanel);
        // The countdown runs only while this window is active, so without a UIWindow on the body's
        // parent no free spin would ever become available.
        manager.fortuneWheelWindow = body.Parent!.GetComponent<UIWindow>();
        Wheel(body, manager);
        Coins(body, manager);
        Timer(body, manager);
        SpinButtons(body, manager);
        // Attached last, so that the helpers have filled the manager's fields before its component
        // methods need them.
        windows.AddChild(new Node("FortuneWheel")).AddComponent(manager);
        return manager;
    }

    private static void Wheel(Node body, FortuneWheelManager manager)
    {
        var holder = body.AddChild(new Node("Wheel"));
        holder.Place(new Vector2(0.5f), new Vector2(WHEEL_SIZE), new Vector2(-250, 30));
        var circle = holder.AddChild(new Node("Circle")).Stretch();
        circle.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.FortuneWheel), RaycastTarget = false });
        manager.Circle = circle;
        // Array order is both the draw order and the order around the wheel: a draw of 21 passes
        // the first weight (20), is reached by the second (20 + 8) and picks index 1, worth 500.
        manager.Sectors = Prizes.Select((prize, i) => Sector(circle, manager, i, prize.Coins, prize.Weight)).ToArray();

        // A child of the holder, not of the circle, so it stays still while the wheel turns.
        var pointer = Picture(holder, "Pointer", UiSprites.Find(UiSpriteNames.WheelPointer), new Vector2(64, 86));
        pointer.Node.Place(new Vector2(0.5f, 0), new Vector2(64, 86), new Vector2(0, -18), new Vector2(0.5f, 0));

        var complete = holder.AddChild(new Node("SpinComplete")).Stretch();
        var group = complete.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Picture(complete, "Rays", UiSprites.Find(UiSpriteNames.ResultRays), new Vector2(WHEEL_SIZE));
        Picture(complete, "Confetti", UiSprites.Find(UiSpriteNames.ResultConfetti), new Vector2(WHEEL_SIZE));
        manager.spinCompleteAnimation = complete.AddComponent(new Animator().AddState(new AnimationClip(FortuneWheelManager.SPIN_COMPLETE_STATE, SPIN_COMPLETE_SECONDS, t =>
        {
            // Halfway, at 0.8 s, the scale is 0.9 and the alpha 0.75; at the end they are 1.2 and
            // 0.
            var p = Math.Clamp(t / SPIN_COMPLETE_SECONDS, 0f, 1f);
            complete.LocalScale = new Vector2(0.6f + 0.6f * p);
            group.Alpha = 1f - p * p;
        })));
        // Hidden until RewardCoins activates it to play the clip; the manager hides it again when
        // the state ends.
        complete.SetActive(false);
    }

    /// <summary>Sector <paramref name="index"/> of the draw, labelled where the wheel's turn to its angle puts it under the pointer at the top.</summary>
    private static FortuneWheelSector Sector(Node circle, FortuneWheelManager manager, int index, int coins, int weight)
    {
        // The label sits as far back as the wheel will turn forward. With eight sectors index 0
        // gives -45°, about 110 units left of and above the centre, and a 45° turn carries it to
        // the top; index 7 gives -360°, already at the top. The spin uses the same SectorAngle,
        // which keeps label and stopping place aligned.
        var angle = -FortuneWheelManager.SectorAngle(index, Prizes.Length);
        var radians = angle * MathF.PI / 180f;
        var label = Text(circle, $"Sector{index}", "", UiStyles.LightText(34f));
        label.Node.Place(new Vector2(0.5f), new Vector2(150, 50), WHEEL_SIZE * 0.33f * new Vector2(MathF.Sin(radians), -MathF.Cos(radians)));
        var sector = new FortuneWheelSector { ValueTextObject = label, RewardValue = coins, Probability = weight };
        // Reads RewardValue when the wheel stops, so a value changed after building is the one
        // paid.
        sector.RewardCallback = () => manager.RewardCoins(sector.RewardValue);
        return sector;
    }

    private static void Coins(Node body, FortuneWheelManager manager)
    {
        var pill = body.AddChild(new Node("Coins"));
        pill.Place(new Vector2(0.5f), new Vector2(300, 72), new Vector2(270, -190));
        pill.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.Toast) });
        Icon(pill, "CoinIcon", "coin", 58).Node.Place(new Vector2(0, 0.5f), new Vector2(58), new Vector2(10, 0), new Vector2(0, 0.5f));
        manager.CurrentCoinsText = Text(pill, "Amount", "0", UiStyles.LightText(34f), HorizontalAlignment.Left);
        manager.CurrentCoinsText.Node.Stretch(80, 0, 12, 4);
        manager.DeltaCoinsText = Text(body, "Delta", "", UiStyles.TitleText(34f));
        manager.DeltaCoinsText.Node.Place(new Vector2(0.5f), new Vector2(300, 50), new Vector2(270, -128));
        // Starts transparent; ShowDelta makes it opaque for each change of coins and then lets it
        // fade.
        manager.DeltaCoinsText.Alpha = 0f;
    }

    /// <summary>
    /// The wrapper goes to the manager too, so that Init can hide the whole block when free spins
    /// are disabled.
    /// </summary>
    private static void Timer(Node body, FortuneWheelManager manager)
    {
        var wrapper = body.AddChild(new Node("NextTurnTimer"));
        wrapper.Place(new Vector2(0.5f), new Vector2(380, 110), new Vector2(270, -30));
        wrapper.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.PanelInset) });
        Localized(wrapper, "Title", LKeys.NEXTFREETURN, UiStyles.BodyText(24f)).Node.Place(new Vector2(0.5f, 0), new Vector2(360, 40), new Vector2(0, 8), new Vector2(0.5f, 0));
        manager.NextFreeTurnTimerText = Text(wrapper, "Time", "", UiStyles.TitleText(40f));
        manager.NextFreeTurnTimerText.Node.Place(new Vector2(0.5f, 1), new Vector2(360, 56), new Vector2(0, -8), new Vector2(0.5f, 1));
        manager.NextFreeTurnTimerText.Node.AddComponent<FitText>();
        manager.NextTurnTimerWrapper = wrapper;
    }

    /// <summary>
    /// Both buttons share one position and one click handler: the manager shows one at a time and
    /// decides itself whether a spin is free, for a video or paid.
    /// </summary>
    private static void SpinButtons(Node body, FortuneWheelManager manager)
    {
        var free = Button(body, "FreeSpinButton", new Vector2(340, 96), UiSpriteNames.ButtonPositive, manager.TurnWheelButtonClick,
            n => Localized(n, "Label", GameTexts.FREESPIN, UiStyles.LightText(34f)));
        free.Node.AnchoredPosition = new Vector2(270, 140);
        manager.FreeTurnButton = free;
        // Found by the name given in the lambda above, so the two must match.
        manager.freeTurnButtonObject = free.Node.FindChild("Label");

        var paid = Button(body, "PaidSpinButton", new Vector2(340, 110), UiSpriteNames.ButtonPrimary, manager.TurnWheelButtonClick,
            n => Text(n, "Label", "", UiStyles.LightText(30f)));
        paid.Node.AnchoredPosition = new Vector2(270, 140);
        manager.PaidTurnButton = paid;
        var label = paid.Node.FindChild("Label")!;
        label.Stretch(10, 8, 10, 50);
        manager.paidSpinLabel = label.GetComponent<Label>();
        manager.paidTurnButtonObject = label;
        // Kept outside paidTurnButtonObject, so the price stays visible on a disabled button, for
        // example with fewer than 300 coins.
        var price = paid.Node.AddChild(new Node("Price"));
        price.Place(new Vector2(0.5f, 1), new Vector2(200, 44), new Vector2(0, -14), new Vector2(0.5f, 1));
        manager.paidTurnImage = Icon(price, "Icon", "coin", 40);
        manager.paidTurnImage.Node.Place(new Vector2(0, 0.5f), new Vector2(40), new Vector2(20, 0), new Vector2(0, 0.5f));
        manager.paidTurnText = Text(price, "Cost", "", UiStyles.LightText(28f), HorizontalAlignment.Left);
        manager.paidTurnText.Node.Stretch(70, 0, 0, 0);
        // Keeps the overlapping buttons from showing together before the manager's first Update
        // picks one.
        paid.Node.SetActive(false);
    }
}
