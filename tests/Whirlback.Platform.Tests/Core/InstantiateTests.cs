/*
 * Checks what Engine.Instantiate makes of an object tree that holds references to itself, to
 * outside objects and to assets. BuildTemplate sets up one inactive template whose fields cover
 * these cases, and each test copies it by component, by object, or with a pose and parent. The
 * assertions then compare the copy with the source. Each test creates its EngineFixture first,
 * because the GameObject constructors used here receive no engine.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain class rather than a Behaviour, so the copy needs a new instance whose own GameObject
    /// reference is remapped as well.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float speed = 1f;
        public GameObject? target;
    }

    /// <summary>
    /// Holds one member for each case the copy treats differently. A new member needs a non-default
    /// value in BuildTemplate, or the assertions cannot tell a copied value from a fresh one.
    /// </summary>
    public sealed class Linked : Behaviour
    {
        public Transform? inside;
        public GameObject? outside;
        public Linked? sibling;
        public Transform[] many = [];
        public List<GameObject> list = new();
        public Tuning tuning = new();
        public Material? material;
        public int number;
        public string text = "";
        public Action? callback;
        public int PublicProperty { get; set; }
        private int _private;
        /// <summary>
        /// The attribute makes the difference: this private field arrives in the copy as 11, while
        /// the unmarked _private goes from 9 back to 0.
        /// </summary>
        [Cloned] private int _keptPrivate;

        public int Private => _private; // read-only: run-time state, not a setting
        public void SetPrivate(int value) => _private = value;
        public int KeptPrivate { get => _keptPrivate; set => _keptPrivate = value; }
        public bool awoke;

        protected internal override void Awake() => awoke = true;
    }

    private static (GameObject Template, Linked Root, GameObject Outside, Material Material) BuildTemplate()
    {
        var outside = new GameObject("Outside");
        var template = GameObject.CreateTemplate("Crate");
        template.Tag = "Breakable";
        template.Layer = TestLayers.Character;
        var body = new GameObject("Body", template.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("Hidden", template.Transform);
        hidden.SetActive(false);
        var material = new Material(name: "Skin");
        var root = template.AddComponent<Linked>();
        var other = body.AddComponent<Linked>();
        root.inside = body.Transform;
        root.outside = outside;
        root.sibling = other;
        // One element inside the tree and one outside, so remapping has to be decided per element
        // and not for the whole array.
        root.many = [body.Transform, outside.Transform];
        root.list = [body, outside];
        root.tuning = new Tuning { speed = 3f, target = body };
        root.material = material;
        root.number = 7;
        root.text = "hello";
        root.callback = () => { };
        root.PublicProperty = 5;
        root.SetPrivate(9);
        root.KeptPrivate = 11;
        // Closes a cycle from root to other and back, which the copy must reproduce between its
        // own two components.
        other.sibling = root;
        return (template, root, outside, material);
    }

    [Fact]
    public void Copy_RemapsReferencesInsideTheTree_AndKeepsThoseOutside()
    {
        using var f = new EngineFixture();
        var (template, original, outside, material) = BuildTemplate();
        // Passing a component copies its whole object tree and returns the matching component of
        // the copy.
        var copy = f.Engine.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.NotEqual(original.InstanceId, copy.InstanceId);
        var body = copy.Transform.Find("Body")!;
        Assert.Same(body, copy.inside);
        Assert.Same(body.GetComponent<Linked>(), copy.sibling);
        Assert.Same(copy, copy.sibling!.sibling);
        Assert.Same(outside, copy.outside);
        Assert.Equal(new[] { body, outside.Transform }, copy.many);
        Assert.NotSame(original.many, copy.many);
        Assert.Equal(new[] { body.GameObject, outside }, copy.list);
        Assert.NotSame(original.tuning, copy.tuning);
        Assert.Equal(3f, copy.tuning.speed);
        Assert.Same(body.GameObject, copy.tuning.target);
        Assert.Same(material, copy.material); // assets are shared
        Assert.Equal((7, "hello", 5, 11), (copy.number, copy.text, copy.PublicProperty, copy.KeptPrivate));
        Assert.Equal(0, copy.Private); // run-time state starts fresh
        Assert.Null(copy.callback);   // subscriptions are not copied
    }

    [Fact]
    public void Copy_OfATemplate_IsActiveAndAwake_WhileTheTemplateNeverAwakes()
    {
        using var f = new EngineFixture();
        var (template, original, _, _) = BuildTemplate();
        var copy = f.Engine.Instantiate(template);

        // The awoke field is public, so a true value could have been copied. The original staying
        // false proves that the copy's true comes from its own Awake.
        Assert.False(original.awoke);
        Assert.False(template.ActiveSelf);
        Assert.Null(template.Scene);
        Assert.True(copy.ActiveSelf);
        Assert.Same(f.Engine.ActiveScene, copy.Scene);
        Assert.True(copy.GetComponent<Linked>()!.awoke);
        Assert.Equal(("Breakable", TestLayers.Character), (copy.Tag, copy.Layer));
        // Only the root is switched on by the copy; a child that was inactive by its own setting
        // stays so.
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.Find("Body")!.LocalPosition);
    }

    [Fact]
    public void Copy_WithParentAndPose_IsPlacedThere()
    {
        using var f = new EngineFixture();
        var (template, _, _, _) = BuildTemplate();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var copy = f.Engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The pose is given in world space: the holder stands at x = 10, so world x = 1 becomes
        // local 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), copy.Transform.LocalPosition);
    }
}
