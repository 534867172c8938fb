/*
 * Fills a template's component with a distinct value for each field, instantiates the template
 * once, and compares the copy with what was set. Shape and ShapeBase both declare a field called
 * Same, so the base's one is reached only through a cast. The values have to be in place before
 * Instantiate, which reads them from the template. A second check looks at the callback flags held
 * for the same type.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

/// <summary>
/// The shapes of fields a copy must get right without reflection: a base's private field, a field hidden by one of
/// the same name, auto-properties (one not copied), an event's listeners, readonly state, arrays and lists into the
/// copied tree.
/// </summary>
public sealed class CopiedShapesTests
{
    internal class ShapeBase : Behaviour
    {
        private int _secret;

        public int Same;

        public int Secret => _secret;

        public void Tell(int secret) => _secret = secret;

        /// <summary>
        /// The body is empty because only the presence of the override counts: it puts Update among
        /// the callbacks of Shape, which declares only LateUpdate.
        /// </summary>
        protected override void Update()
        {
        }
    }

    internal sealed class Shape : ShapeBase
    {
        public readonly List<string> Made = new();

        public new int Same;

        public int Auto { get; set; }

        [field: NotCopied]
        public int Scratch { get; set; }

        public event Action? Fired;

        public GameObject[] Marks = [];

        public List<GameObject> Parts = new();

        public void Fire() => Fired?.Invoke();

        protected override void LateUpdate()
        {
        }
    }

    [Fact]
    public void A_copy_takes_each_shape_of_field_as_a_copy_should()
    {
        var world = Fixture.NewWorld();
        var template = GameObject.CreateTemplate("shape");
        var mark = template.CreateChild("mark");
        var shape = template.AddComponent<Shape>();
        shape.Tell(41);
        ((ShapeBase)shape).Same = 1;
        shape.Same = 2;
        shape.Auto = 3;
        shape.Scratch = 4;
        shape.Made.Add("by the template");
        var fired = 0;
        shape.Fired += () => fired++;
        shape.Marks = [mark];
        shape.Parts = [mark];

        var copy = world.Instantiate(template).GetComponent<Shape>()!;
        var copiedMark = copy.Transform.GetChild(0).GameObject;

        Assert.Equal(41, copy.Secret);
        Assert.Equal(1, ((ShapeBase)copy).Same);
        Assert.Equal(2, copy.Same);
        Assert.Equal(3, copy.Auto);
        Assert.Equal(0, copy.Scratch);
        // The copy keeps the empty list from its own initializer, as a readonly field is not
        // carried over.
        Assert.Empty(copy.Made);
        copy.Fire();
        // The template never fires, so the count of 1 shows that its listener came along to the
        // copy.
        Assert.Equal(1, fired);
        Assert.NotSame(shape.Marks, copy.Marks);
        Assert.Same(copiedMark, Assert.Single(copy.Marks));
        Assert.NotSame(shape.Parts, copy.Parts);
        Assert.Same(copiedMark, Assert.Single(copy.Parts));
        // Remapping must write to the copy's list only; the template's list still holds the
        // template's mark.
        Assert.Same(mark, Assert.Single(shape.Parts));
    }

    [Fact]
    public void The_built_kind_knows_the_callbacks_of_the_type_and_its_bases()
    {
        Assert.Equal(FrameCallbacks.Update | FrameCallbacks.LateUpdate, ComponentKind.Of(typeof(Shape)).Callbacks);
        Assert.False(ComponentKind.Of(typeof(Shape)).CopiesEveryField);
    }
}
