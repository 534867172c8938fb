/*
 * Builds the game scene's interface as a tree of elements under one canvas and gives the
 * references to the components that run it. BuildInterface is the way in: it makes the event
 * system, the canvas and the UIManager, then calls one builder for each part of the screen. The
 * builders add their elements under the canvas root, and most of them store the labels, images and
 * buttons that change later in fields of the shared UIManager or SoundManager. The order of
 * creation matters, since backdrops come before the cards and captions that lie over them.
 * Positions are in canvas units with y down, on a layout of 1080 by 1920.
 */
using System.Numerics;
using Quorvane.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;
using Quorvane.Platform.Ads;
using Quorvane.Shop;
using Quorvane.UI;

namespace Quorvane.Content;

/// <summary>The interface of the game scene: the play HUD, the four panels, the toast.</summary>
public static partial class GameScene
{
    /// <summary>
    /// Anchors are fractions of the parent's size with y down, so 0 is the top edge and 1 the
    /// bottom. An offset from a bottom anchor is therefore negative to move an element up into
    /// view, as one from a right anchor is to move it left.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 TopCenter = new(0.5f, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 1);

    /// <summary>
    /// The two shop elements the caller gets back. Other parts that change during play are reached
    /// through the fields the builders fill, but these two are stored in neither the UIManager nor
    /// the SoundManager here.
    /// </summary>
    internal sealed record InterfaceParts(GameObject UnlockButton, Label UnlockPrice);

    /// <summary>
    /// The UIManager is made before any builder runs, because they bind its methods as click
    /// handlers and fill its fields. The sound manager must exist by now as well: BuildHome writes
    /// its buttons and switch pictures into it.
    /// </summary>
    private static InterfaceParts BuildInterface(World world, Steber tower, Material platform, Material enemy, Material pole, Material sky, SoundManager sound)
    {
        UiFactory.CreateEventSystem(world);
        var canvas = UiFactory.CreateCanvas(world, SceneNames.Interface);
        var root = canvas.GameObject;
        root.AddComponent<RectTransform>().Stretch();

        var uiObject = world.CreateObject("UIManager");
        var ui = uiObject.AddComponent<UIManager>();
        ui.themes = ThemeBook.Create();
        ui.platformMaterial = platform;
        ui.enemyMaterial = enemy;
        ui.steberMaterial = pole;
        ui.skyBoxMaterial = sky;
        ui.steber = tower;
        // Bound to this UIManager instance, so the canvas passes the back key straight to it,
        // whichever panel is open.
        canvas.OnBack = ui.BackKey;

        // The calls run from back to front: HUD, panels, update prompt, flash, toast. Moving one
        // changes what covers what; the toast comes last so that a message can be read over an
        // open panel.
        BuildHud(root, ui);
        var home = BuildHome(root, ui, sound);
        var (shopPanel, unlock, price) = BuildShop(root, ui);
        var gameOver = BuildGameOver(root, ui);
        var complete = BuildLevelComplete(root, ui);
        // Only the four main panels are listed. The HUD and the update prompt are left out, so
        // code that goes through this list to switch panels does not touch them.
        ui.allPanels = new List<GameObject> { home, shopPanel, gameOver, complete };
        BuildUpdatePrompt(root, ui);
        ui.lossFlash = BuildFlash(root);
        ui.messageBox = BuildToast(root);
        uiObject.AddComponent<SaveNotice>();
        // The panels are built active and hidden only once their contents are wired. Home is the
        // one of the four left on; the update prompt has already hidden itself at the end of its
        // own builder.
        shopPanel.SetActive(false);
        gameOver.SetActive(false);
        complete.SetActive(false);
        return new InterfaceParts(unlock, price);
    }

    /// <summary>
    /// Fills the UIManager's progress, level and score fields. Nothing is returned, as the HUD is
    /// not one of the switched panels.
    /// </summary>
    private static void BuildHud(GameObject root, UIManager ui)
    {
        var hud = UiFactory.CreateStretched(root, "Hud").GameObject;

        // The level bar: current level, progress toward the goal, next level.
        var bar = UiFactory.CreateElement(hud, "LevelBar", TopCenter, new Vector2(0, 70), new Vector2(760, 110)).GameObject;
        var back = UiFactory.CreateImage(bar, "BarBack", Center, Vector2.Zero, new Vector2(520, 34), Palette.BarBack, Sprite.Pill);
        // The bar is only a picture. With raycasts off, a drag that begins on it is not caught
        // here and can still turn the tower.
        back.RaycastTarget = false;
        var fill = UiFactory.CreateImage(bar, "BarFill", Center, Vector2.Zero, new Vector2(520, 34), Color.White, Sprite.Pill);
        // The fill has the same place and size as the back and is uncovered from the side by
        // FillAmount, where 0 is empty and 1 covers the whole track. It starts at 0 for a level
        // not yet begun.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        ui.progressFilImaeg = fill;
        // The badges sit at the two ends of the 760 wide bar. The centred track is 520 wide, which
        // leaves (760 - 520) / 2 = 120 on each side, enough for a badge of 110. Widening the track
        // means widening the bar too.
        ui.curentLevelText = LevelBadge(bar, "CurrentLevel", new Vector2(0, 0.5f), Palette.Accent);
        ui.nextLevelText = LevelBadge(bar, "NextLevel", new Vector2(1, 0.5f), Palette.Dim);

        ui.scoreText = UiFactory.CreateLabel(hud, "Score", "0", 150, TopCenter, new Vector2(0, 200), new Vector2(700, 170));
        // Set before the popups are made, since the loop below copies this label's effect colour
        // and distance.
        ui.scoreText.Effect = TextEffect.Outline;

        // "+N" for each broken ring, in the score's style, rising from just under it; a few in turn for quick breaks.
        // Smaller than the score, they keep its rim at full width: a thinner one is lost on the pale skies and pole.
        var popups = new Label[4];
        // The sign alternates with i and the integer division i / 2 moves each pair outward, so
        // the four labels stand at x = 120, -120, 230 and -230. Breaks in quick succession thus
        // show side by side instead of on top of each other.
        for (var i = 0; i < popups.Length; i++)
        {
            var pop = UiFactory.CreateLabel(hud, "ScorePopup" + i, "+0", 76, TopCenter, new Vector2((i % 2 == 0 ? 1 : -1) * (120 + 110 * (i / 2)), 470), new Vector2(260, 100));
            pop.Effect = TextEffect.Outline;
            pop.EffectColor = ui.scoreText.EffectColor;
            // The rim's width goes with the font size, so the smaller font needs a larger distance
            // to match: 150 / 76 makes it about 1.97 times the score's.
            pop.EffectDistance = ui.scoreText.EffectDistance * ui.scoreText.FontSize / pop.FontSize;
            popups[i] = pop;
        }

        hud.AddComponent<ScorePopups>().labels = popups;
    }

    /// <summary>
    /// Makes a coloured circle with a number in it and returns the number's label, as only the text
    /// changes later. The "1" is a starting text for both badges.
    /// </summary>
    private static Label LevelBadge(GameObject bar, string name, Vector2 anchor, Color color)
    {
        var badge = UiFactory.CreateImage(bar, name, anchor, Vector2.Zero, new Vector2(110, 110), color, Sprite.Circle);
        badge.RaycastTarget = false;
        var label = UiFactory.CreateLabel(badge.GameObject, name + "Text", "1", 54, Center, Vector2.Zero, new Vector2(110, 110));
        return label;
    }

    private static GameObject BuildHome(GameObject root, UIManager ui, SoundManager sound)
    {
        var home = UiFactory.CreateStretched(root, SceneNames.HomePanel).GameObject;

        // The best score sits in a pill across from the coins: out of the bouncing ball's way, readable on any sky.
        var bestPill = UiFactory.CreateImage(home, "Best", TopLeft, new Vector2(36, 190), new Vector2(230, 84), Palette.Dim, Sprite.Pill);
        bestPill.RaycastTarget = false;
        var best = UiFactory.CreateLabel(bestPill.GameObject, "BestCaption", "BEST", 32, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(90, 60));
        best.Alignment = TextAlignment.MiddleLeft;
        best.Color = new Color(1, 1, 1, 0.8f);
        ui.bestScoreText = UiFactory.CreateLabel(bestPill.GameObject, "BestScore", "0", 48, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(110, 70));
        ui.bestScoreText.Alignment = TextAlignment.MiddleRight;

        var coins = UiFactory.CreateImage(home, "Coins", TopRight, new Vector2(-36, 190), new Vector2(230, 84), Palette.Dim, Sprite.Pill);
        coins.RaycastTarget = false;
        var coinIcon = UiFactory.CreateImage(coins.GameObject, "CoinIcon", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(60, 60), Palette.Coin, Sprite.Icon(SpriteKind.Coin));
        coinIcon.RaycastTarget = false;
        ui.coinText = UiFactory.CreateLabel(coins.GameObject, "CoinText", "0", 48, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(140, 70));
        ui.coinText.Alignment = TextAlignment.MiddleRight;

        // The start hint: the first drag starts the run.
        var hint = UiFactory.CreateElement(home, "StartHint", BottomCenter, new Vector2(0, -300), new Vector2(760, 200)).GameObject;
        // Arrows and text share one holder anchored to the bottom, so moving the holder moves the
        // whole hint.
        HintArrows.Add(hint, new Vector2(420, 90));
        var text = UiFactory.CreateLabel(hint, "HintText", "DRAG TO PLAY", 64, BottomCenter, Vector2.Zero, new Vector2(760, 90));
        text.Effect = TextEffect.Outline;

        // Shop, theme and more games on the left; on the right the settings control, whose row pops up above it with
        // the three switches and the rate control. Everything stays above the strip a banner may take.
        const float Row = -80 - AdScreen.BannerHeight;
        // Both columns climb from Row in steps of 150, which leaves 30 between circles of 120. The
        // left one ends at Row - 300 and the right one at Row - 600. Row itself is 80 above the
        // banner's height, so a taller banner lifts every button here.
        RoundButton(home, SceneNames.ShopButton, BottomLeft, new Vector2(60, Row), SpriteKind.Cart, Palette.Accent, ui.ShopButton);
        // The handler takes an argument, so it is wrapped in a lambda; the other controls pass
        // their methods directly.
        RoundButton(home, SceneNames.ThemeButton, BottomLeft, new Vector2(60, Row - 150), SpriteKind.Palette, Palette.Pink, () => ui.NextTemeButton("+"));
        RoundButton(home, SceneNames.MoreGamesButton, BottomLeft, new Vector2(60, Row - 300), SpriteKind.Grid, Palette.Blue, ui.MoreGameButton);
        RoundButton(home, SceneNames.SettingsButton, new Vector2(1, 1), new Vector2(-60, Row), SpriteKind.Gear, Palette.Dim, ui.SettingButton);
        // No click handler is passed for this button or the sound button; the sound manager
        // receives the buttons themselves. The music button gets its handler here as well.
        sound.vaibrateButton = RoundButton(home, SceneNames.VibrateButton, new Vector2(1, 1), new Vector2(-60, Row - 150), SpriteKind.Vibrate, Palette.Dim, null);
        sound.soundButton = RoundButton(home, SceneNames.SoundButton, new Vector2(1, 1), new Vector2(-60, Row - 300), SpriteKind.Speaker, Palette.Dim, null);
        sound.musicButton = RoundButton(home, SceneNames.MusicButton, new Vector2(1, 1), new Vector2(-60, Row - 450), SpriteKind.MusicNote, Palette.Dim, sound.SetMusic);
        var rate = RoundButton(home, SceneNames.RateButton, new Vector2(1, 1), new Vector2(-60, Row - 600), SpriteKind.Star, Palette.Coin, ui.RateButton);

        // The row starts folded away, as the settings of a phone game do.
        ui.settingButtons = new[] { sound.vaibrateButton, sound.soundButton, sound.musicButton, rate }.Select(b => b.Transform.Parent!.GameObject).ToArray();
        // The array holds the parent of each button, which is the coloured circle RoundButton puts
        // behind it. Hiding just the button would leave an empty circle on the screen. The gear is
        // not in the array, so it stays visible to open the row.
        foreach (var folded in ui.settingButtons)
        {
            folded.SetActive(false);
        }

        // In each pair the picture for off is at index 0 and the one for on at index 1. All three
        // arrays must keep that order. The speaker has an off icon of its own; the other two get
        // theirs from Crossed.
        sound.musicToggleSprite = new[] { Crossed(SpriteKind.MusicNote), Sprite.Icon(SpriteKind.MusicNote) };
        sound.soundToggleSprite = new[] { Sprite.Icon(SpriteKind.SpeakerOff), Sprite.Icon(SpriteKind.Speaker) };
        sound.vaibrateToggleSprite = new[] { Crossed(SpriteKind.Vibrate), Sprite.Icon(SpriteKind.Vibrate) };
        return home;
    }

    /// <summary>A round button whose own image shows the switch picture.</summary>
    private static Button RoundButton(GameObject parent, string name, Vector2 anchor, Vector2 position, SpriteKind icon, Color color, Action? onClick)
    {
        // The circle is the parent and the icon button its child, and the child is what gets
        // returned. A switch can then change its picture while the circle keeps its colour, but a
        // caller that wants the whole control gone must hide the parent.
        var backing = UiFactory.CreateImage(parent, name + "Back", anchor, position, new Vector2(120, 120), color, Sprite.Circle);
        backing.RaycastTarget = false;
        var button = UiFactory.CreateButton(backing.GameObject, name, Center, Vector2.Zero, new Vector2(72, 72), Color.White, Sprite.Icon(icon), onClick);

        // The icon is smaller than the circle the player sees; this clear disc makes the whole circle answer.
        var hit = UiFactory.CreateImage(button.GameObject, "HitArea", Center, Vector2.Zero, new Vector2(120, 120), new Color(1f, 1f, 1f, 0f), Sprite.Circle);
        // Limits the answer to the ellipse inside the 120 by 120 box, so a press in a corner,
        // outside the circle the player sees, does not count.
        hit.RaycastEllipse = true;
        return button;
    }

    /// <summary>
    /// Makes an off picture from an icon that has none: its shapes faded to 0.55, with a stroke
    /// from bottom left to top right in the sprite's unit square.
    /// </summary>
    private static Sprite Crossed(SpriteKind icon)
    {
        // The constructor copies the faded shapes first and the initialiser then appends the line,
        // so the stroke comes last and lies over the icon at full strength.
        var shapes = new List<SpriteShape>(Sprite.Icon(icon).Shapes.Select(s => s.WithOpacity(0.55f)))
        {
            SpriteShape.Line(new(0.12f, 0.88f), new(0.88f, 0.12f), 0.09f),
        };
        // The name joins the enum's name and a suffix, for example "MusicNote-off", so each
        // crossed icon has a name of its own.
        return Sprite.FromShapes(icon + "-off", shapes);
    }

    /// <summary>
    /// Builds one grid button for each entry of BallSkins.All and the two buttons below them. The
    /// panel goes into the UIManager's list, while the unlock button and its price are passed on to
    /// BuildInterface's caller.
    /// </summary>
    private static (GameObject Panel, GameObject Unlock, Label Price) BuildShop(GameObject root, UIManager ui)
    {
        var panel = UiFactory.CreateStretched(root, SceneNames.ShopPanel).GameObject;
        UiFactory.CreateImage(panel, "Dim", Center, Vector2.Zero, new Vector2(1080, 1920), Palette.Dim);

        // A press on the backdrop or the card selects the panel itself, so the tower behind never sees it.
        panel.AddComponent<Button>();
        var card = UiFactory.CreateImage(panel, "Card", Center, new Vector2(0, 40), new Vector2(940, 1380), Palette.Card, Sprite.RoundedRectangle(56)).GameObject;
        var title = UiFactory.CreateLabel(card, "Title", "BALLS", 80, TopCenter, new Vector2(0, 50), new Vector2(600, 100));
        title.Effect = TextEffect.Outline;
        var close = UiFactory.CreateButton(card, SceneNames.CloseShopButton, TopRight, new Vector2(-40, 40), new Vector2(100, 100), Palette.Pink, Sprite.Circle, ui.CloseShopButton);
        UiFactory.CreateIcon(close.GameObject, "X", SpriteKind.Close, Color.White, 0.5f);

        var grid = UiFactory.CreateElement(card, "Grid", TopCenter, new Vector2(0, 230), new Vector2(840, 700)).GameObject;
        // Cells, item numbers and pictures all come from the same index, so adding a skin to
        // BallSkins.All adds its button here with no other change, as long as the card has room
        // for it.
        for (var i = 0; i < BallSkins.All.Length; i++)
        {
            var skin = BallSkins.All[i];
            // The 196 given here is the same as the button's size on the next line; change the two
            // together or the cells will overlap or drift apart.
            var cell = BallSkins.GridCell(i, BallSkins.All.Length, 4, 196, 22);
            var item = UiFactory.CreateButton(grid, skin.ItemName, TopCenter, cell, new Vector2(196, 196), Color.White, Sprite.RoundedRectangle(40));
            var picture = UiFactory.CreateImage(item.GameObject, "Picture", Center, Vector2.Zero, new Vector2(146, 146), ThemeBook.Hex("#ffb21e"), BallSkins.Picture(skin.Pattern));
            picture.RaycastTarget = false;
            var outline = item.GameObject.AddComponent<Outline>();
            outline.Color = Palette.Accent;
            outline.Distance = new Vector2(10, 10);
            // Off at first, so no skin looks chosen until the outline is enabled.
            outline.Enabled = false;
            // The item's number is its index in BallSkins.All. BallContent builds its templates by
            // going through the same array, so this number also finds the matching ball; sorting
            // the buttons on their own would break that match.
            item.GameObject.AddComponent<ItemButton>().num = i;
            var padlock = UiFactory.CreateImage(item.GameObject, "Lock", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(64, 64), Palette.Card, Sprite.Circle);
            padlock.RaycastTarget = false;
            UiFactory.CreateIcon(padlock.GameObject, "Icon", SpriteKind.Lock, Color.White, 0.55f);
            padlock.GameObject.SetActive(false);
            var badge = item.GameObject.AddComponent<LockBadge>();
            // Relies on CreateButton putting an Image on the button's own object. The ! only
            // silences the compiler: if the image were missing, the null would be stored here and
            // fail later, where it is used.
            badge.background = item.GetComponent<Image>()!;
            badge.badge = padlock.GameObject;
        }

        // Unlock is centred at -200 and 400 wide, so it runs from -400 to 0; the video button, at
        // 220 and 360 wide, runs from 40 to 400. That leaves a gap of 40, and both stay inside the
        // card's half width of 470.
        var unlock = UiFactory.CreateButton(card, SceneNames.UnlockButton, BottomCenter, new Vector2(-200, -70), new Vector2(400, 150), Palette.Green, Sprite.RoundedRectangle(44));
        unlock.DisabledColor = new Color(0.62f, 0.62f, 0.62f, 1f);
        var unlockCaption = UiFactory.CreateLabel(unlock.GameObject, "Caption", "UNLOCK", 44, TopCenter, new Vector2(0, 16), new Vector2(360, 56));
        unlockCaption.RaycastTarget = false;
        var coin = UiFactory.CreateImage(unlock.GameObject, "Coin", BottomCenter, new Vector2(-70, -18), new Vector2(54, 54), Palette.Coin, Sprite.Icon(SpriteKind.Coin));
        coin.RaycastTarget = false;
        var price = UiFactory.CreateLabel(unlock.GameObject, "Price", "100", 48, BottomCenter, new Vector2(30, -14), new Vector2(180, 62));

        var video = UiFactory.CreateButton(card, SceneNames.VideoButton, BottomCenter, new Vector2(220, -70), new Vector2(360, 150), Palette.Blue, Sprite.RoundedRectangle(44));
        UiFactory.CreateImage(video.GameObject, "Icon", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(80, 80), Color.White, Sprite.Icon(SpriteKind.Video)).RaycastTarget = false;
        UiFactory.CreateLabel(video.GameObject, "Caption", "+500", 56, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(200, 80)).Alignment = TextAlignment.MiddleRight;

        // The lambdas look up ShopManager.I at the moment of the press, not now, so the shop
        // manager may be created after the interface. It has to exist before the first press.
        unlock.OnClick.AddListener(() => ShopManager.I.UnlockButton());
        video.OnClick.AddListener(() => ShopManager.I.WatchVideoGetCoinButton());
        return (panel, unlock.GameObject, price);
    }

    /// <summary>
    /// Builds the revive control with its timer ring, and the restart button. A GameOverPanel on
    /// the panel itself receives the parts it works with once they exist.
    /// </summary>
    private static GameObject BuildGameOver(GameObject root, UIManager ui)
    {
        var panel = UiFactory.CreateStretched(root, SceneNames.GameOverPanel).GameObject;
        UiFactory.CreateImage(panel, "Dim", Center, Vector2.Zero, new Vector2(1080, 1920), Palette.Dim);
        // The colour is set by a tag inside the text, so replacing the text without the tag also
        // loses the red.
        var title = UiFactory.CreateLabel(panel, "Title", "<color=#ff6b81>OOPS!</color>", 120, TopCenter, new Vector2(0, 420), new Vector2(900, 160));
        title.Effect = TextEffect.Outline;
        ui.gameOverPercentangeText = UiFactory.CreateLabel(panel, "Percentage", "Completed 0%", 72, TopCenter, new Vector2(0, 580), new Vector2(900, 100));

        var revive = UiFactory.CreateElement(panel, "Revive", Center, new Vector2(0, 60), new Vector2(300, 300)).GameObject;
        var ring = UiFactory.CreateImage(revive, "RingBack", Center, Vector2.Zero, new Vector2(300, 300), Palette.CardLight, Sprite.Ring(0.12f));
        ring.RaycastTarget = false;
        var timer = UiFactory.CreateImage(revive, "Timer", Center, Vector2.Zero, new Vector2(300, 300), Palette.Accent, Sprite.Ring(0.12f));
        // The timer is the same ring as RingBack, laid exactly over it. Whatever part FillAmount
        // leaves out, measured round from the top, shows the paler ring beneath.
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        timer.RaycastTarget = false;
        var reviveButton = UiFactory.CreateButton(revive, SceneNames.ReviveButton, Center, Vector2.Zero, new Vector2(220, 220), Palette.Green, Sprite.Circle);
        UiFactory.CreateIcon(reviveButton.GameObject, "Icon", SpriteKind.Video, Color.White, 0.42f);
        UiFactory.CreateLabel(revive, "Caption", "REVIVE", 48, BottomCenter, new Vector2(0, 80), new Vector2(300, 60));
        var pulse = reviveButton.GameObject.AddComponent<UiAnimation>();
        // Keeps the pulse from starting by itself when the panel opens. GameOverPanel gets the
        // reference below and can start it; the pulse on the next level button keeps its default
        // instead.
        pulse.PlayOnEnable = false;

        var restart = UiFactory.CreateButton(panel, SceneNames.RestartButton, BottomCenter, new Vector2(0, -380), new Vector2(560, 150), Palette.Accent, Sprite.Pill, ui.RestartButton);
        UiFactory.CreateLabel(restart.GameObject, "Caption", "TRY AGAIN", 60, Center, Vector2.Zero, new Vector2(520, 120)).RaycastTarget = false;

        var over = panel.AddComponent<GameOverPanel>();
        over.timerButton = timer;
        over.restartButton = restart.GameObject;
        over.reviveButton_Aim = pulse;
        // Added here and not when the button was made, because the GameOverPanel that handles it
        // did not exist yet.
        reviveButton.OnClick.AddListener(over.ReviveButton);
        return panel;
    }

    /// <summary>Layers of the dim's edge: enough that no step of its fade shows at the full canvas size.</summary>
    private const int FadeLayers = 20;

    /// <summary>
    /// A strip that fades in from the top, so the dim under the score starts softly: overlapping layers, each from a
    /// lower start to the bottom, so no edge but its own shows. The strip is painted whole and then tinted: layer i of
    /// n covering 1 / (n - i) of what is left makes its cover rise evenly to full at its foot, where the dim goes on.
    /// </summary>
    private static readonly Sprite FadeIn = Sprite.FromShapes("fade-in", Enumerable.Range(0, FadeLayers)
        .Select(i => SpriteShape.Rect(0f, i / (float)FadeLayers, 1f, 1f - (i / (float)FadeLayers)).WithOpacity(1f / (FadeLayers - i))).ToArray(), preserveAspect: false);

    /// <summary>
    /// Fills the UIManager's heading, score, best score and coin fields, and prepares the flying
    /// coins. Like the other panel builders it only lays things out; the starting texts hold until
    /// the UIManager writes real values.
    /// </summary>
    private static GameObject BuildLevelComplete(GameObject root, UIManager ui)
    {
        var panel = UiFactory.CreateStretched(root, SceneNames.LevelCompletePanel).GameObject;

        // The dim starts below the score, so its count-up stays bright above the panel.
        UiFactory.CreateImage(panel, "DimEdge", TopCenter, new Vector2(0, 380), new Vector2(1080, 80), Palette.Dim, FadeIn).RaycastTarget = false;
        // Takes over exactly where the soft edge ends: the edge runs from 380 to 380 + 80 = 460,
        // and this runs from 460 to 460 + 1460 = 1920, the foot of the layout. If the edge moves,
        // this start and height must move with it.
        UiFactory.CreateImage(panel, "Dim", TopCenter, new Vector2(0, 460), new Vector2(1080, 1460), Palette.Dim);
        ui.levelCompleteHaderText = UiFactory.CreateLabel(panel, "Heading", "Level 1\n Completed", 104, TopCenter, new Vector2(0, 380), new Vector2(960, 260));
        ui.levelCompleteHaderText.Effect = TextEffect.Outline;

        var card = UiFactory.CreateImage(panel, "Card", Center, new Vector2(0, 40), new Vector2(760, 420), Palette.Card, Sprite.RoundedRectangle(50)).GameObject;
        UiFactory.CreateLabel(card, "ScoreCaption", "SCORE", 40, TopCenter, new Vector2(-180, 40), new Vector2(300, 50)).Color = new Color(1, 1, 1, 0.7f);
        ui.levelCompleteScoreText = UiFactory.CreateLabel(card, "Score", "0", 84, TopCenter, new Vector2(-180, 90), new Vector2(300, 100));
        UiFactory.CreateLabel(card, "BestCaption", "BEST", 40, TopCenter, new Vector2(180, 40), new Vector2(300, 50)).Color = new Color(1, 1, 1, 0.7f);
        ui.levelCompleteBestScoreText = UiFactory.CreateLabel(card, "Best", "0", 84, TopCenter, new Vector2(180, 90), new Vector2(300, 100));

        var coins = UiFactory.CreateImage(card, "Coins", BottomCenter, new Vector2(0, -40), new Vector2(340, 110), Palette.Dim, Sprite.Pill).GameObject;
        var target = UiFactory.CreateImage(coins, "CoinTarget", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(80, 80), Palette.Coin, Sprite.Icon(SpriteKind.Coin));
        target.RaycastTarget = false;
        // The counter's coin icon is stored as the place the flying coins head for, so it moves
        // with the counter.
        ui.target = target.GameObject;
        ui.levelCompleteCoinText = UiFactory.CreateLabel(coins, "CoinText", "0", 60, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(200, 90));
        ui.levelCompleteCoinText.Alignment = TextAlignment.MiddleRight;
        // Beside the counter, clear of its digits, and rising no higher than the best score's foot.
        var gain = UiFactory.CreateLabel(coins, "CoinGain", "+" + UIManager.LevelReward, 56, new Vector2(1, 0.5f), new Vector2(110, 0), new Vector2(160, 80));
        // The text above is built from UIManager.LevelReward, so changing the reward there changes
        // the number shown here as well.
        gain.Color = Palette.Coin;
        gain.Effect = TextEffect.Outline;
        gain.GameObject.SetActive(false);
        ui.coinGainText = gain;

        // Ten coins wait above the card; the effect spreads them in an arc between the heading and the card, clear
        // of every number, then flies them to the counter.
        var holder = UiFactory.CreateElement(panel, "FlyingCoins", Center, new Vector2(0, -248), new Vector2(10, 10)).GameObject;
        // One entry for each coin made below. Coin k and spread[k] are filled in the same pass, so
        // the holder's children and this array agree in order and length; change both tens
        // together.
        var spread = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var coin = UiFactory.CreateImage(holder, "Coin" + k, Center, Vector2.Zero, new Vector2(84, 84), Palette.Coin, Sprite.Icon(SpriteKind.Coin));
            coin.RaycastTarget = false;
            coin.GameObject.SetActive(false);
            // Centres the row on the holder: k = 0 gives -360, k = 9 gives 360, with steps of 80.
            var x = (k - 4.5f) * 80f;
            // Even coins shift by -28 and odd ones by 28, since coins 84 wide set 80 apart would
            // overlap in a straight line. The x * x term bends the row into an arc: it adds about
            // 0.3 at the middle and 21.6 at the ends, so coin 0 gets -6.4 and coin 9 gets 49.6.
            spread[k] = new Vector2(x, 28f * (k % 2 == 0 ? -1 : 1) + x * x / 6000f);
        }

        ui.parentObj = holder;
        ui.coinRandomPos = spread;

        // Uses the same handler as the game over panel's TRY AGAIN button, so a change to
        // RestartButton affects both a lost and a completed level.
        var next = UiFactory.CreateButton(panel, SceneNames.NextLevelButton, BottomCenter, new Vector2(0, -380), new Vector2(600, 160), Palette.Green, Sprite.Pill, ui.RestartButton);
        UiFactory.CreateLabel(next.GameObject, "Caption", "NEXT LEVEL", 64, Center, Vector2.Zero, new Vector2(560, 120)).RaycastTarget = false;
        next.GameObject.AddComponent<UiAnimation>().Amplitude = 0.04f;
        return panel;
    }

    /// <summary>The prompt shown when the remote settings name another version: the store page, or close.</summary>
    private static void BuildUpdatePrompt(GameObject root, UIManager ui)
    {
        var panel = UiFactory.CreateStretched(root, SceneNames.UpdatePanel).GameObject;
        UiFactory.CreateImage(panel, "Dim", Center, Vector2.Zero, new Vector2(1080, 1920), Palette.Dim);

        // Like the shop, the prompt holds every press made on it.
        panel.AddComponent<Button>();
        var card = UiFactory.CreateImage(panel, "Card", Center, Vector2.Zero, new Vector2(900, 760), Palette.Card, Sprite.RoundedRectangle(56)).GameObject;
        var close = UiFactory.CreateButton(card, SceneNames.CloseUpdateButton, TopRight, new Vector2(-36, 36), new Vector2(100, 100), Palette.Pink, Sprite.Circle, ui.CloseUpdateButton);
        UiFactory.CreateIcon(close.GameObject, "X", SpriteKind.Close, Color.White, 0.5f);
        var message = UiFactory.CreateLabel(card, "Message", "", 72, TopCenter, new Vector2(0, 130), new Vector2(800, 400));
        message.Effect = TextEffect.Outline;
        // The message is filled in later and its length is not known here, so it wraps within 800
        // units instead of running off the card.
        message.WordWrap = true;
        var update = UiFactory.CreateButton(card, SceneNames.UpdateButton, BottomCenter, new Vector2(0, -60), new Vector2(460, 150), Palette.Green, Sprite.Pill, ui.UpdateButton);
        UiFactory.CreateLabel(update.GameObject, "Caption", "UPDATE", 60, Center, Vector2.Zero, new Vector2(420, 120)).RaycastTarget = false;
        ui.updatePanel = panel;
        ui.updateMessageText = message;
        // Hidden by its own builder, because this panel is not among those BuildInterface returns
        // to and switches off.
        panel.SetActive(false);
    }

    /// <summary>
    /// Makes a white sheet over the whole layout and gives it to a ScreenFlash. Nothing here hides
    /// or fades the image, so how much of it the player sees rests on that component.
    /// </summary>
    private static ScreenFlash BuildFlash(GameObject root)
    {
        var holder = UiFactory.CreateStretched(root, "Flash").GameObject;
        var image = UiFactory.CreateImage(holder, "FlashImage", Center, Vector2.Zero, new Vector2(1080, 1920), Color.White);
        // Needed because the sheet covers the whole screen above the panels: as a raycast target
        // it would take the presses meant for the buttons below.
        image.RaycastTarget = false;
        var flash = holder.AddComponent<ScreenFlash>();
        flash.image = image;
        return flash;
    }

    /// <summary>
    /// The Message component sits on a small holder with no picture, and the box is its child. The
    /// box can therefore be switched off without switching off the component that shows it again.
    /// </summary>
    private static Message BuildToast(GameObject root)
    {
        var holder = UiFactory.CreateElement(root, "Toast", Center, new Vector2(0, 0), new Vector2(10, 10)).GameObject;
        var box = UiFactory.CreateImage(holder, "MessageBox", Center, Vector2.Zero, new Vector2(820, 150), Palette.Toast, Sprite.RoundedRectangle(40));
        // A toast may appear over buttons in the middle of the screen; with raycasts off its box
        // does not take their presses.
        box.RaycastTarget = false;
        var text = UiFactory.CreateLabel(box.GameObject, "MessageText", "", 52, Center, Vector2.Zero, new Vector2(780, 130));
        var message = holder.AddComponent<Message>();
        message.messageBox = box.GameObject;
        message.messageText = text;
        return message;
    }
}
