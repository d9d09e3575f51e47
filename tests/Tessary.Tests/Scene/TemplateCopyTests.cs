using Tessary;
using Tessary.Scene;
using Tessary.UI;

namespace TessaryTests.Scene;

public sealed class TemplateCopyTests
{
    private sealed class Holder : Behaviour
    {
        public Image? inside;
        public SceneObject? insideObject;
        public SceneObject? outside;
        public Image[] images = [];
        public List<int> ownList = new();
        public int createdCount;

        protected override void OnCreated() => createdCount++;
    }

    [Fact]
    public void A_copy_clones_the_tree_and_remaps_references_that_point_inside_it()
    {
        var e = new Engine { RethrowErrors = true };
        var external = e.CreateObject("external");
        var template = SceneObject.CreateDetached("T");
        var child = SceneObject.Create("child", template);
        var image = child.AddComponent<Image>();
        image.Color = Rgba.Hex("#123456");
        var holder = template.AddComponent<Holder>();
        holder.inside = image;
        holder.insideObject = child;
        holder.outside = external;
        holder.images = [image];

        var copy = e.Copy(template, external);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.FindDescendant("child")!;

        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, h.insideObject);
        Assert.Same(copiedChild.GetComponent<Image>(), h.inside);
        Assert.Same(copiedChild.GetComponent<Image>(), h.images[0]);
        Assert.NotSame(holder.images, h.images);
        Assert.Same(external, h.outside);
        Assert.Equal(Rgba.Hex("#123456"), h.inside!.Color);
        Assert.Same(external, copy.Parent);
        Assert.Equal(1, h.createdCount);
        Assert.Equal(0, holder.createdCount); // the detached template itself never runs
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.IsLive);
    }

    [Fact]
    public void Copies_are_independent_of_each_other_and_of_the_template()
    {
        var e = new Engine();
        var template = SceneObject.CreateDetached("T");
        template.Rect.Place(Vec2.Zero, Vec2.Half, new Vec2(10, 20), new Vec2(30, 40));
        var a = e.Copy(template);
        var b = e.Copy(template);
        a.Rect.AnchoredPosition = new Vec2(99, 99);
        e.DestroyNow(b);
        Assert.Equal(new Vec2(10, 20), template.Rect.AnchoredPosition);
        Assert.True(a.Exists());
        Assert.Equal(new Vec2(30, 40), a.Rect.Size);
    }

    /// <summary>Copies another template while it is itself being copied, as a pool filling itself might.</summary>
    private sealed class Nester : Behaviour
    {
        public SceneObject? inside;
        public SceneObject? innerTemplate;
        public SceneObject? innerCopy;

        protected override void OnCloned(CloneMap map)
        {
            if (innerTemplate is not null) innerCopy = SceneObject.Copy(innerTemplate, null);
        }
    }

    [Fact]
    public void Every_copy_points_into_itself_also_when_copies_are_made_during_a_copy()
    {
        var e = new Engine { RethrowErrors = true };
        var inner = SceneObject.CreateDetached("inner");
        var innerHolder = inner.AddComponent<Holder>();
        innerHolder.insideObject = SceneObject.Create("innerChild", inner);
        var outer = SceneObject.CreateDetached("outer");
        var nester = outer.AddComponent<Nester>();
        nester.inside = SceneObject.Create("outerChild", outer);
        nester.innerTemplate = inner;

        var first = e.Copy(outer);
        var second = e.Copy(outer);
        foreach (var copy in new[] { first, second })
        {
            var n = copy.GetComponent<Nester>()!;
            Assert.Same(copy.FindDescendant("outerChild"), n.inside);
            var innerCopy = n.innerCopy!;
            Assert.NotSame(inner, innerCopy);
            Assert.Same(innerCopy.FindDescendant("innerChild"), innerCopy.GetComponent<Holder>()!.insideObject);
        }
        Assert.NotSame(first.GetComponent<Nester>()!.innerCopy, second.GetComponent<Nester>()!.innerCopy);

        // A reference outside the template stays as it is, even to an object an earlier copy mapped.
        var plain = SceneObject.CreateDetached("plain");
        plain.AddComponent<Holder>().outside = nester.inside;
        Assert.Same(nester.inside, e.Copy(plain).GetComponent<Holder>()!.outside);
    }
}
