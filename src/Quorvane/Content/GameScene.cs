using System.Numerics;
using Quorvane.Ads;
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Content.Sounds;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Remote;
using Quorvane.Shop;
using Quorvane.UI;

namespace Quorvane.Content;

/// <summary>Builds the game scene: what an editor would hold, made in code.</summary>
public static partial class GameScene
{
    public static void Build(World world)
    {
        // Tuning.Gravity is a magnitude; the minus sign turns it into a pull down the Y axis.
        world.Physics.Gravity = new Vector3(0, -Tuning.Gravity, 0);

        // Shared materials: one write recolours every ring, hazard, the pole and the sky.
        var content = TowerContent.Of(world);
        var platform = content.Platform;
        var enemy = content.Enemy;
        var pole = content.Pole;
        // The sky is made anew in each build, while the other three materials come from
        // TowerContent. The same instance goes to the renderer and to BuildInterface, so
        // recolouring it there changes the sky that is drawn.
        var sky = new Material("Sky", ShaderKind.Sky);
        RenderSettings.Of(world).Skybox = sky;

        // The host object of advertising, the remote settings and the reminder: all kept for the run; a reload's copies go.
        var ads = world.CreateObject("ADSManager");
        ads.AddComponent<ADSManager>();
        ads.AddComponent<OvantaADS>();
        world.CreateObject("RemotConfig").AddComponent<RemotConfig>();
        world.CreateObject("NotifiacationManger").AddComponent<Notifications.NotifiacationManger>();

        var marker = world.CreateObject(SceneNames.CameraTarget);
        marker.Transform.Position = Vector3.Zero;
        var cameraObject = world.CreateObject(SceneNames.MainCamera);
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Transform.Position = new Vector3(0, Tuning.CameraOffsetY, Tuning.CameraDistance);
        // CreateFromAxisAngle takes radians and the tuning value is in degrees, hence the factor.
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tuning.CameraPitch * MathUtil.Deg2Rad);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = Tuning.CameraFieldOfView;
        camera.Near = 0.5f;
        camera.Far = 80f;

        // The follow moves the camera in FixedUpdate; drawn between steps, the view glides on every frame.
        cameraObject.AddComponent<InterpolatedMotion>();
        var follow = cameraObject.AddComponent<CameraController>();
        follow.damping = Tuning.CameraDamping;
        // The same offset placed the camera above, with the marker at height zero; change the two
        // together or the view starts away from the height the follow is given.
        follow.offsetY = Tuning.CameraOffsetY;
        follow.platfromTarget = marker;

        var towerObject = world.CreateObject(SceneNames.Tower);
        var tower = towerObject.AddComponent<Steber>();
        tower.speed = Tuning.DragSpeed;
        tower.space = Tuning.RingSpacing;
        tower.startPoint = content.StartRing;
        tower.endPoint = content.Goal;
        tower.cylinder = content.PoleTemplate;
        tower.obstacles = content.Obstacles;
        towerObject.AddComponent<InputController>();

        var sound = BuildSound(world);
        // Needs the finished tower and sound manager, and its result supplies the two controls the
        // shop is given below.
        var ui = BuildInterface(world, tower, platform, enemy, pole, sky, sound);

        var shopObject = world.CreateObject("ShopManager");
        var shop = shopObject.AddComponent<ShopManager>();
        shop.ballPosition = Tuning.BallStart;
        shop.shopItem = BallContent.Of(world).Balls();
        shop.unlockButton = ui.UnlockButton;
        shop.unlockCoinText = ui.UnlockPrice;
    }

    /// <summary>
    /// Puts each audio source on its own child, so one can be switched off without touching the
    /// others or the manager on the parent.
    /// </summary>
    private static SoundManager BuildSound(World world)
    {
        var go = world.CreateObject("SoundManager");
        var music = go.CreateChild("Music").AddComponent<AudioSource>();
        music.Clip = SoundBank.Get(SoundKind.Music);
        music.Loop = true;
        // With this set, turning Enabled on is enough to start the looped clip.
        music.PlayOnEnable = true;
        music.Volume = 0.45f;

        // The sound manager switches the music on at its first frame, and only when the switches allow it.
        music.Enabled = false;
        var sound = go.CreateChild("Sound").AddComponent<AudioSource>();
        var sound2 = go.CreateChild("Sound2").AddComponent<AudioSource>();
        var manager = go.AddComponent<SoundManager>();
        manager.backgroundMusic = music;
        manager.sound = sound;
        manager.sound2 = sound2;
        // Positions run from ButtonClick at 0 to Coin at 5. Inserting a clip in the middle shifts
        // every later index, so add new ones at the end.
        manager.sounds = new List<AudioClip>
        {
            SoundBank.Get(SoundKind.ButtonClick),
            SoundBank.Get(SoundKind.Jump),
            SoundBank.Get(SoundKind.Destroy),
            SoundBank.Get(SoundKind.GameOver),
            SoundBank.Get(SoundKind.LevelComplete),
            SoundBank.Get(SoundKind.Coin),
        };
        return manager;
    }
}
