using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// A gallery scene of the UI framework: screens and windows sliding, every dialog kind, the loading screen, toasts,
/// styled buttons of both skins in both states, localized labels in every language, and every sound. A tab bar
/// switches pages.
/// </summary>
public static class UiGalleryPages
{
    public const string SCENE_NAME = "UiGallery";

    /// <summary>The pages, in tab order: each builds its content under the node it is given.</summary>
    public static IReadOnlyList<(string Title, Action<Node> Build)> Pages { get; } =
    [
        ("Screens", ScreensPage.Build),
        ("Dialogs", DialogsPage.Build),
        ("Styles", StylesPage.Build),
        ("Languages", LanguagesPage.Build),
        ("Sounds", SoundPage.Build),
    ];

    public static void Register(SceneManager scenes) => scenes.Register(SCENE_NAME, Build);

    /// <summary>Builds the gallery on its first page.</summary>
    public static void Build(Scene scene) => Build(scene, 0);

    /// <summary>Builds the gallery on page <paramref name="page"/>.</summary>
    public static void Build(Scene scene, int page)
    {
        var canvas = scene.Root.AddChild(new Node("Canvas"));
        ScreenFit.Canvas(canvas);
        canvas.AddComponent(new Image { Color = UiSkinPalette.ForSkin(0).Backdrop, RaycastTarget = false });
        canvas.AddComponent(new SafeArea());

        var content = canvas.AddChild(new Node("Page"));
        content.Stretch(0, 72, 0, 0);
        var tabs = canvas.AddChild(new Node("Tabs"));
        tabs.SetRect(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 72));
        for (var i = 0; i < Pages.Count; i++)
        {
            var index = i;
            var tab = UiFactory.Button(tabs, Pages[i].Title, Pages[i].Title, i == page ? UiSpriteNames.ButtonPrimary : UiSpriteNames.ButtonNeutral, 180);
            tab.Node.PlaceTopLeft(new Vector2(16 + i * 196, 8), tab.Node.Size);
            tab.onButtonPressAction += () => ShowPage(content, index);
        }

        UiFactory.DialogBox(canvas);
        content.AddComponent(new FirstPage(page));
    }

    internal static void ShowPage(Node content, int page)
    {
        foreach (var child in content.Children.ToArray()) child.Destroy();
        Game.tweeningUI = false;
        Game.activeScreen = null;
        Game.activeWindow = null;
        var root = content.AddChild(new Node(Pages[page].Title));
        root.Stretch();
        Pages[page].Build(root);
    }
}

/// <summary>
/// Builds the first page on the scene's first frame: styled components take their look when they wake, and a page
/// built while the scene is still being made would wake only after its builder has put the skin back.
/// </summary>
internal sealed class FirstPage(int page) : Component
{
    protected override void Start() => UiGalleryPages.ShowPage(Node, page);
}
