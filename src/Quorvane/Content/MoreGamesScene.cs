/*
 * Builds the world of the second scene in a single pass of Build, which GameSetup registers after
 * the game scene. Sky and camera come first, then a canvas with a Morgame component whose methods
 * serve as the handlers of the controls. Card lays out one promoted game at a time inside a
 * content element, and a SnapScroller is then given that content, the page size and the dots.
 * PromotedGames.All drives the number of cards, pages and dots, so the three stay equal.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Quorvane.UI;

namespace Quorvane.Content;

/// <summary>The second scene of the build: three promoted games in a list that follows a drag, and the way back.</summary>
public static class MoreGamesScene
{
    /// <summary>The distance between two games' cards in the list.</summary>
    public const float PageWidth = 820f;

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so offsets from the bottom
    /// edge are negative.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1f);

    public static void Build(World world)
    {
        var sky = new Material("Sky", ShaderKind.Sky);
        // The first theme is used whatever the game scene is showing; its colours 0 and 1 become
        // the top and bottom of the sky.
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
        // Added before the controls because the back key, the close button and the cards bind to
        // this instance's methods.
        var more = canvas.AddComponent<Morgame>();

        // The back key leaves as the close control does.
        canvas.GetComponent<Canvas>()!.OnBack = more.CloseButton;

        var title = UiFactory.CreateLabel(canvas, "Title", "MORE GAMES", 96, TopCenter, new Vector2(0, 150), new Vector2(900, 140));
        title.Effect = TextEffect.Outline;
        var close = UiFactory.CreateButton(canvas, SceneNames.MoreGamesCloseButton, new Vector2(0, 0), new Vector2(50, 170), new Vector2(110, 110), Palette.Pink, Sprite.Circle, more.CloseButton);
        UiFactory.CreateIcon(close.GameObject, "X", SpriteKind.Close, Color.White, 0.5f);

        // The list: a full-width strip that takes the drag, holding the cards side by side.
        var list = UiFactory.CreateElement(canvas, SceneNames.GameList, Center, new Vector2(0, 20), new Vector2(1080, 1140));
        var content = UiFactory.CreateElement(list.GameObject, "Content", Center, Vector2.Zero, new Vector2(PageWidth, 1100));
        // Paired with PromotedGames.All by index: the order must match, and a fourth game without
        // a fourth handler would throw in the loop.
        var handlers = new Action[] { more.PromoGameOne, more.PromoGameTwo, more.PromoGameThree };
        for (var i = 0; i < PromotedGames.All.Length; i++)
        {
            Card(content.GameObject, i, PromotedGames.All[i], handlers[i]);
        }

        var scroller = list.GameObject.AddComponent<SnapScroller>();
        scroller.Content = content;
        scroller.PageWidth = PageWidth;
        scroller.PageCount = PromotedGames.All.Length;
        var dots = new Image[PromotedGames.All.Length];
        for (var i = 0; i < dots.Length; i++)
        {
            // The i - 1 centres a row of three: x is -56, 0 and 56. The strip ends at 20 + 570 =
            // 590, and the dots start just below it at 610 - 14 = 596.
            dots[i] = UiFactory.CreateImage(canvas, "Dot" + (i + 1), Center, new Vector2((i - 1) * 56, 610), new Vector2(28, 28), Color.White, Sprite.Circle);
            dots[i].RaycastTarget = false;
        }

        scroller.Dots = dots;

        // The swipe hint of the first visit: two arrows that breathe, and what to do.
        var hint = UiFactory.CreateElement(canvas, SceneNames.SwipeHint, BottomCenter, new Vector2(0, -130), new Vector2(760, 170)).GameObject;
        HintArrows.Add(hint, new Vector2(420, 80));
        var swipe = UiFactory.CreateLabel(hint, "HintText", "SWIPE TO SEE MORE", 52, BottomCenter, Vector2.Zero, new Vector2(760, 80));
        swipe.Effect = TextEffect.Outline;
        // Hidden once its children are built; nothing here shows it again, and the reference given
        // to Morgame is the handle for that.
        hint.SetActive(false);
        more.swipeindicator = hint;
        scroller.DragStarted += () => hint.SetActive(false);
    }

    private static void Card(GameObject content, int index, PromotedGame game, Action open)
    {
        // Cards are 740 wide at steps of 820, leaving 80 between them. With the first one centred,
        // the second starts at 820 - 370 = 450, so 90 units of it lie inside the strip's
        // half-width of 540.
        var card = UiFactory.CreateImage(content, "Card" + (index + 1), Center, new Vector2(index * PageWidth, 0), new Vector2(740, 1080), Palette.Card, Sprite.RoundedRectangle(56)).GameObject;
        var art = UiFactory.CreateImage(card, "Art", TopCenter, new Vector2(0, 40), new Vector2(660, 600), game.Colour, Sprite.RoundedRectangle(44));
        art.RaycastTarget = false;
        var picture = UiFactory.CreateImage(art.GameObject, "Picture", Center, Vector2.Zero, new Vector2(520, 520), game.Colour, game.Picture);
        picture.RaycastTarget = false;
        var name = UiFactory.CreateLabel(card, "Name", game.Name, 84, TopCenter, new Vector2(0, 680), new Vector2(700, 110));
        name.Effect = TextEffect.Outline;
        // Between the name and the button, clear of both.
        var line = UiFactory.CreateLabel(card, "Tagline", game.Tagline, 40, TopCenter, new Vector2(0, 790), new Vector2(640, 96));
        line.WordWrap = true;
        line.Color = new Color(1, 1, 1, 0.8f);
        // Stacked from the card's top, the tagline ends at 790 + 96 = 886 and this button starts
        // at 1080 - 50 - 140 = 890, so a taller tagline would overlap it.
        var get = UiFactory.CreateButton(card, SceneNames.PromoButton(index), BottomCenter, new Vector2(0, -50), new Vector2(460, 140), Palette.Green, Sprite.Pill, open);
        UiFactory.CreateLabel(get.GameObject, "Caption", "GET", 60, Center, Vector2.Zero, new Vector2(420, 110)).RaycastTarget = false;
    }
}
