using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Content;

/// <summary>The second scene of the build: a quiet page with the way back to the game.</summary>
public static class MoreGamesScene
{
    public static void Build(World world)
    {
        var sky = new Material("Sky", ShaderKind.Sky);
        var theme = ThemeBook.Create()[0];
        sky.SetColor(Material.SkyTop, theme.backGroundColor[0]);
        sky.SetColor(Material.SkyBottom, theme.backGroundColor[1]);
        RenderSettings.Of(world).Skybox = sky;
        var cameraObject = world.CreateObject(SceneNames.MainCamera);
        cameraObject.Tag = Common.Tags.MainCamera;
        cameraObject.AddComponent<Camera>();

        UiFactory.CreateEventSystem(world);
        var canvas = UiFactory.CreateCanvas(world, SceneNames.Interface).GameObject;
        canvas.AddComponent<RectTransform>().Stretch();
        UiFactory.CreateLabel(canvas, "Title", "MORE GAMES", 96, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900, 140));
        var back = UiFactory.CreateButton(canvas, "BackButton", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(520, 150), Palette.Accent, Sprite.Pill, () => world.Scenes.LoadScene(0));
        UiFactory.CreateLabel(back.GameObject, "Caption", "BACK", 60, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 120)).RaycastTarget = false;
    }
}
