using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;

namespace Ludo.Desktop.Hosting;

/// <summary>Saves the live scene of a client as a PNG, drawn off-screen at the stage's size.</summary>
public static class ScenePicture
{
    public static void Save(EngineContext context, string path)
    {
        var stage = Stage.For(context);
        var list = new DrawList();
        SceneRenderer.Build(stage.Root, list);
        new SkiaRenderer().SavePng(list, (int)stage.ScreenSize.X, (int)stage.ScreenSize.Y, Color.Black, path);
        Console.Out.WriteLine($"Saved {path}");
    }
}
