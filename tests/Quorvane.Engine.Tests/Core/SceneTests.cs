/*
 * Takes worlds through scene loads and checks which objects go, which stay and in what order their
 * callbacks run. A scene is a build callback, numbered from 0 in the order it was added.
 * LoadSceneNow builds one on the spot, while Scenes.LoadScene called before or during a frame
 * takes effect as that frame ends, so a test ticks the world before it looks at the outcome.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

public sealed class SceneTests
{
    internal sealed class Singleton : Behaviour
    {
        public static Singleton? Instance;

        protected override void Awake()
        {
            // A static field can still point at a destroyed behaviour, so being alive decides
            // here. The early return leaves Instance on the first one.
            if (GameObject.Alive(Instance))
            {
                World!.DestroyImmediate(GameObject);
                return;
            }

            Instance = this;
            World!.DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_at_the_end_of_the_frame_in_callback_order()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        world.Scenes.Add("game", w =>
        {
            var r = Fixture.Add(w, journal, "old");
        });
        world.Scenes.Add("next", w =>
        {
            Fixture.Add(w, journal, "new1");
            Fixture.Add(w, journal, "new2");
        });
        world.LoadSceneNow(0);
        world.Tick(1f / 60);
        journal.Clear();

        var old = world.Find("old")!.GetComponent<Recorder>()!;
        // Asked for in Update, the load must still let this frame's LateUpdate run before the old
        // object is disabled.
        old.OnUpdate = _ => world.Scenes.LoadScene(1);
        world.Tick(1f / 60);
        world.Tick(1f / 60);

        Assert.Equal(
            new[]
            {
                "old.Update", "old.LateUpdate", "old.OnDisable", "old.OnDestroy",
                "new1.Awake", "new1.OnEnable", "new2.Awake", "new2.OnEnable",
                "new1.Start", "new2.Start",
            },
            journal.Where(l => !l.Contains("Fixed")).Take(10));
        Assert.Equal(new Scenes.Scene(1, "next"), world.Scenes.ActiveScene);
    }

    [Fact]
    public void Kept_objects_survive_a_reload_while_the_newcomer_duplicate_is_destroyed()
    {
        // Statics outlast a test: a living Singleton left here would make this world's first
        // manager destroy itself.
        Singleton.Instance = null;
        var world = Fixture.NewWorld();
        world.Scenes.Add("game", w =>
        {
            w.CreateObject("manager").AddComponent<Singleton>();
            w.CreateObject("level");
        });
        world.LoadSceneNow(0);
        var first = Singleton.Instance;
        var firstLevel = world.Find("level");
        var (scene, loads) = (world.Scenes.ActiveScene, world.Scenes.LoadCount);

        world.Scenes.LoadScene(0);
        world.Tick(1f / 60);

        // The same scene again compares equal; the count tells a kept object that a load ran.
        Assert.Equal(scene, world.Scenes.ActiveScene);
        Assert.Equal(loads + 1, world.Scenes.LoadCount);

        Assert.Same(first, Singleton.Instance);
        Assert.True(first!.GameObject.IsAlive);
        Assert.Single(world.FindObjectsOfType<Singleton>());
        Assert.False(firstLevel!.IsAlive);
        Assert.NotNull(world.Find("level"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Loading_an_index_outside_the_build_is_refused(int index)
    {
        var world = Fixture.NewWorld();
        world.Scenes.Add("a", _ => { });
        world.Scenes.Add("b", _ => { });
        // Two scenes make 0 and 1 the valid indexes, so -1 and 2 are the nearest ones outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(index));
        Assert.Equal(2, world.Scenes.SceneCount);
    }
}
