/*
 * Checks how a pointer press or release finds its UI target, by running real engine frames. A Rig
 * owns an engine fixture and a canvas object; its Box method adds images to that canvas, and Press
 * and Release each queue one event in the NextFrame source and then step the engine, so the
 * handlers' counters can be read as soon as the call returns. The Rig must exist before a test
 * creates its objects, and its disposal ends the fixture. Box positions are in canvas units, while
 * press positions are in pixels.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.UI;

namespace Whirlback.Platform.Tests.UI;

public class PointerDispatchTests
{
    private sealed class PressCounter : Behaviour, IPointerDownHandler
    {
        public int Presses;

        public void OnPointerDown(PointerEventData eventData) => Presses++;
    }

    public sealed class ClickTarget : Behaviour
    {
        public int Clicks;

        public void Clicked() => Clicks++;
    }

    // Feeds one pointer event into the next frame, as the window does.
    private sealed class NextFrame : IPointerSource
    {
        /// <summary>
        /// Holds at most one event: a second assignment before the next step would replace the
        /// first.
        /// </summary>
        public Action<PointerInput>? Pending;

        public void Feed(int frame, PointerInput input)
        {
            Pending?.Invoke(input);
            // Clearing it delivers the event in one frame only; later steps feed nothing until a
            // new press or release is queued.
            Pending = null;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly EngineFixture F = new();
        public readonly GameObject Root;
        private readonly NextFrame _pointer = new();

        public Rig()
        {
            F.Engine.PointerSource = _pointer;
            // The pixel numbers in the tests rest on this size: 540 by 960 pixels shows 1080
            // canvas units across, two to a pixel.
            F.Engine.ScreenWidth = 540;
            F.Engine.ScreenHeight = 960;
            Root = new GameObject("Canvas");
            Root.AddComponent<Canvas>();
        }

        // A box of canvas units centred at a canvas position (pixels are half of that at this size).
        public Image Box(string name, Vector2 at, Vector2 size, GameObject? parent = null)
        {
            // Without a parent the box hangs directly under the canvas. Creation order matters,
            // since a later sibling lies on top of an earlier one.
            var obj = new GameObject(name, (parent ?? Root).Transform);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = size;
            rect.AnchoredPosition = at;
            return obj.AddComponent<Image>();
        }

        public void Press(Vector2 pixel)
        {
            _pointer.Pending = input => input.PointerDown(pixel);
            F.Step();
        }

        public void Release(Vector2 pixel)
        {
            _pointer.Pending = input => input.PointerUp(pixel);
            F.Step();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Half of 540 by 960, so it is the pixel under canvas position zero, where most boxes are
    /// centred.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void APress_GoesToTheTopmostElement_AndToNoneBelowIt()
    {
        using var rig = new Rig();
        var back = rig.Box("Back", Vector2.Zero, new Vector2(400f, 400f)).GameObject.AddComponent<PressCounter>();
        // Added after Back under the same parent, so it covers Back's middle. The pressed pixel
        // lies inside both boxes, and only the order decides who gets it.
        var front = rig.Box("Front", Vector2.Zero, new Vector2(200f, 200f)).GameObject.AddComponent<PressCounter>();
        rig.Press(Centre);
        Assert.Equal((0, 1), (back.Presses, front.Presses));
        Assert.True(UiWorld.Of(rig.F.Engine).PointerOverUi);
    }

    [Fact]
    public void ElementsThatDoNotCatchThePointer_LetItThrough()
    {
        using var rig = new Rig();
        var back = rig.Box("Back", Vector2.Zero, new Vector2(400f, 400f)).GameObject.AddComponent<PressCounter>();
        // Two ways to be passed over, both lying above Back: the image's own flag here, and a
        // CanvasGroup on the Ghost object below.
        rig.Box("Glass", Vector2.Zero, new Vector2(200f, 200f)).RaycastTarget = false;
        var ghost = rig.Box("Ghost", Vector2.Zero, new Vector2(200f, 200f));
        ghost.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        rig.Press(Centre);
        Assert.Equal(1, back.Presses);
    }

    [Fact]
    public void APressOnAChild_GoesToTheNearestParentWithAHandler()
    {
        using var rig = new Rig();
        var panel = rig.Box("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var counter = panel.GameObject.AddComponent<PressCounter>();
        rig.Box("Icon", new Vector2(100f, 0f), new Vector2(50f, 50f), panel.GameObject);
        // The icon's offset of 100 units is 50 pixels, so this hits its middle. The icon has no
        // handler, so the press must climb to the panel.
        rig.Press(Centre + new Vector2(50f, 0f));
        Assert.Equal(1, counter.Presses);
    }

    [Fact]
    public void AButton_ClicksWhenPressedAndReleasedOnIt_NotWhenReleasedElsewhere()
    {
        using var rig = new Rig();
        var target = new GameObject("Controller").AddComponent<ClickTarget>();
        var button = rig.Box("Button", Vector2.Zero, new Vector2(300f, 120f)).GameObject.AddComponent<Button>();
        button.OnClick.Bind(target, nameof(ClickTarget.Clicked));
        rig.Press(Centre);
        // The button's 300 by 120 units are 150 by 60 pixels, so moving 10 and 5 pixels from its
        // centre stays on it and still counts as a click.
        rig.Release(Centre + new Vector2(10f, 5f));
        Assert.Equal(1, target.Clicks);
        rig.Press(Centre);
        rig.Release(new Vector2(10f, 10f));
        // The count stays at 1 from the first click: the second press began on the button but
        // ended near the screen corner.
        Assert.Equal(1, target.Clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AButtonThatIsNotInteractable_ItselfOrThroughItsGroup_DoesNotClick(bool buttonOff, bool groupOff)
    {
        using var rig = new Rig();
        var panel = rig.Box("Panel", Vector2.Zero, new Vector2(600f, 600f));
        // Each case turns off just one of the two switches, so either alone must stop the click
        // and make IsInteractable false.
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = !groupOff;
        var button = rig.Box("Button", Vector2.Zero, new Vector2(300f, 120f), panel.GameObject).GameObject.AddComponent<Button>();
        button.Interactable = !buttonOff;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Press(Centre);
        rig.Release(Centre);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void ACopiedButton_CallsTheCopyOfItsTarget()
    {
        using var rig = new Rig();
        var template = GameObject.CreateTemplate("Panel");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(500f, 500f);
        var target = template.AddComponent<ClickTarget>();
        var buttonObj = new GameObject("Button", template.Transform);
        buttonObj.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 120f);
        buttonObj.AddComponent<Image>();
        // The target sits on the template's root and the button on a child, so the binding crosses
        // objects inside the copied tree.
        buttonObj.AddComponent<Button>().OnClick.Bind(target, nameof(ClickTarget.Clicked));

        var copy = rig.F.Engine.Instantiate(template, rig.Root.Transform);
        rig.Press(Centre);
        rig.Release(Centre);
        // Copying must redirect the binding to the copied ClickTarget; a binding still holding the
        // old reference would raise the template's count instead.
        Assert.Equal(1, copy.GetComponent<ClickTarget>()!.Clicks);
        Assert.Equal(0, target.Clicks);
    }

    [Fact]
    public void Binding_RefusesAMethodTheTargetHasNot()
    {
        using var rig = new Rig();
        var target = new GameObject("T").AddComponent<ClickTarget>();
        // The method name is checked while binding, so a misspelt name fails here and not at the
        // first click.
        Assert.Throws<ArgumentException>(() => new UiEvent().Bind(target, "NoSuchMethod"));
    }
}
